using System.Text.RegularExpressions;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Level;

namespace Tessamoor.LevelImporter;

/// <summary>
/// The validator's look at the level sources: each level folder is imported in memory, by the importer's own rules,
/// without writing anything. A source the importer refuses, imported files that no longer match their sources, and a
/// tap target that is only a glint beside the thing it stands for are reported against the source file.
/// </summary>
public static partial class LevelSourceCheck
{
    public const string SourceRule = "source";
    public const string TargetRule = "target";

    // Enough to point at what to import again; the rest follows from the same cause.
    private const int StaleFilesNamed = 3;

    public static IReadOnlyList<ContentProblem> Run(string contentRoot)
    {
        if (!Directory.Exists(Path.Combine(contentRoot, LevelKeys.SourceRoot)))
        {
            return [];
        }

        var problems = new List<ContentProblem>();
        foreach (var id in LevelImporterRun.LevelIds(contentRoot))
        {
            var keys = new LevelKeys(id);
            LevelImportResult result;
            try
            {
                result = LevelImport.Run(contentRoot, id);
            }
            catch (LevelImportException ex)
            {
                problems.Add(Refused(id, ex.Message));
                continue;
            }

            foreach (var target in result.Targets.Where(t => t.OnlyDecoration))
            {
                var box = target.HitBox;
                problems.Add(new ContentProblem(keys.Source(target.ArtFile), target.Element,
                    $"[{TargetRule}] the {Describe(target.What)} is drawn only as decoration (class \"fx\"), so its hit box is the glint at ({box.Left}, {box.Top}) {box.Width} x {box.Height}, not the object it stands for; draw that object inside the element, so that a tap on it counts"));
            }

            var stale = result.Files.Where(f => !Matches(contentRoot, f)).Select(f => f.Path).ToList();
            if (stale.Count > 0)
            {
                problems.Add(new ContentProblem(keys.Source("level.json"), string.Empty,
                    $"[{SourceRule}] the imported files differ from what the sources give ({string.Join(", ", stale.Take(StaleFilesNamed))}{(stale.Count > StaleFilesNamed ? $" and {stale.Count - StaleFilesNamed} more" : string.Empty)}); import the level again"));
            }
        }

        return problems;
    }

    private static string Describe(string role) => role switch
    {
        nameof(LevelQuestionPoint) => "question point",
        nameof(LevelFeaturePoint) => "close-up trigger",
        nameof(LevelCollectionPoint) => "collectible",
        _ => "action point",
    };

    private static bool Matches(string contentRoot, GeneratedFile file)
    {
        var path = Path.Combine(contentRoot, file.Path);
        return File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(Json.Utf8(file.Text));
    }

    /// <summary>The importer's messages begin with the file ("lv02/level.json", "lv02/scene.svg#q-s1-q1-step1") and quote the element.</summary>
    private static ContentProblem Refused(string levelId, string message)
    {
        var file = new LevelKeys(levelId).Source("level.json");
        var element = string.Empty;
        var colon = message.IndexOf(": ", StringComparison.Ordinal);
        if (colon > 0 && message.StartsWith(levelId + "/", StringComparison.Ordinal))
        {
            var place = message[(levelId.Length + 1)..colon];
            var hash = place.IndexOf('#');
            file = new LevelKeys(levelId).Source(hash < 0 ? place : place[..hash]);
            element = hash < 0 ? string.Empty : place[(hash + 1)..];
        }

        if (element.Length == 0 && Quoted().Match(message) is { Success: true } quoted)
        {
            element = quoted.Groups[1].Value;
        }

        return new ContentProblem(file, element, $"[{SourceRule}] {message} (the importer refuses it)");
    }

    [GeneratedRegex("\"([^\"]+)\"")]
    private static partial Regex Quoted();
}
