using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Core;

/// <summary>
/// State of a run or of a level belongs on the run's loop services or in the level session, where a second run
/// never sees it. The game's class-wide fields that still hold such state are listed beside this test; a new one
/// fails it, and so does a listed one that is gone, so the list only shrinks.
/// </summary>
public sealed class ClassWideStateTests
{
    private const string ListFile = "ClassWideState.allowed.txt";

    [Fact]
    public void No_game_class_keeps_new_state_in_a_class_wide_field()
    {
        var found = StateFields(typeof(GameManager).Assembly).ToHashSet(StringComparer.Ordinal);
        var listed = Listed();

        var added = found.Except(listed).Order(StringComparer.Ordinal).ToList();
        var gone = listed.Except(found).Order(StringComparer.Ordinal).ToList();

        Assert.True(added.Count == 0,
            "Class-wide fields that hold state: keep it in the level session (LevelManager.Session) or on the run's services "
            + $"(LoopServices.Get<T>), forward the class-wide name to it, or make it a constant:\n{string.Join('\n', added)}");
        Assert.True(gone.Count == 0, $"No longer class-wide state; take them off {ListFile}:\n{string.Join('\n', gone)}");
    }

    [Fact]
    public void The_walk_finds_fields_properties_and_events_but_not_constants_forwarders_or_values()
    {
        var found = StateFields(typeof(ClassWideStateTests).Assembly).Where(f => f.StartsWith(typeof(Planted).FullName!, StringComparison.Ordinal)).ToList();

        Assert.Equal(
            [$"{typeof(Planted).FullName}.Changed", $"{typeof(Planted).FullName}.Count", $"{typeof(Planted).FullName}.Current", $"{typeof(Planted).FullName}.Seen"],
            found.Order(StringComparer.Ordinal));
    }

    /// <summary>Each kind the walk must tell apart.</summary>
    private static class Planted
    {
        public const int Limit = 3;
        public static readonly string Name = "planted";
        public static readonly TimeSpan Wait = TimeSpan.FromSeconds(1);
        public static readonly List<int> Seen = [];
        public static int Count;

        public static event Action? Changed;

        public static string? Current { get; set; }

        public static int Forwarded => Count + Limit;

        public static void Raise()
        {
            Count++;
            Changed?.Invoke();
        }
    }

    /// <summary>"Type.member" of every class-wide field that can hold state: not a constant, not a value that cannot change.</summary>
    private static IEnumerable<string> StateFields(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || (field.IsInitOnly && IsValue(field.FieldType)))
                {
                    continue;
                }

                var name = field.Name;
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    // An auto-property's or a field-like event's backing field is its state; the rest are caches.
                    var end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
                    if (name.StartsWith('<') && end > 0)
                    {
                        name = name[1..end];
                    }
                    else if (type.GetEvent(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is null)
                    {
                        continue;
                    }
                }

                yield return $"{type.FullName}.{name}";
            }
        }
    }

    // Values no code can change once the class is set up.
    private static bool IsValue(Type type) =>
        type.IsValueType || type == typeof(string) || type == typeof(Uri) || type == typeof(Regex) || type == typeof(JsonSerializerOptions)
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(System.Buffers.SearchValues<>));

    private static HashSet<string> Listed() =>
        File.ReadLines(Path.Combine(FixtureContent.RepositoryFolder("tests", "Game.Tests", "core"), ListFile))
            .Select(line => line.Split('#')[0].Trim())
            .Where(line => line.Length > 0)
            .ToHashSet(StringComparer.Ordinal);
}
