using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// The project's sorting layers by name. Each has a value; higher values draw in front. "Default" is 0; the
/// project adds its own (the tutorial's "Mask" above everything the levels use).
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly Dictionary<string, int> Values = new(StringComparer.Ordinal) { [Default] = 0 };

    static SortingLayers()
    {
        StaticState.Register(nameof(SortingLayers), () =>
        {
            Values.Clear();
            Values[Default] = 0;
        });
    }

    public static IReadOnlyDictionary<string, int> All => Values;

    public static void Define(string name, int value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Values[name] = value;
    }

    /// <summary>Names back to front, "Default" among them; values count from "Default" (layers before it are negative).</summary>
    public static void DefineInOrder(params string[] namesBackToFront)
    {
        var defaultIndex = Array.IndexOf(namesBackToFront, Default);
        if (defaultIndex < 0)
        {
            throw new ArgumentException("The layer list must contain \"Default\".", nameof(namesBackToFront));
        }

        Values.Clear();
        for (var i = 0; i < namesBackToFront.Length; i++)
        {
            Values[namesBackToFront[i]] = i - defaultIndex;
        }
    }

    public static bool Exists(string name) => Values.ContainsKey(name);

    /// <summary>The layer's value; an unknown name sorts as "Default", as a renderer with a missing layer does.</summary>
    public static int ValueOf(string? name) => name is not null && Values.TryGetValue(name, out var value) ? value : 0;
}
