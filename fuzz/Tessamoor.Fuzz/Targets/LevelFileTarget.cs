using System.Text.Json;
using Tessamoor.LevelImporter;

namespace Tessamoor.Fuzz.Targets;

/// <summary>The level importer's reading of an authored level.json; a level it returns must hold no null entries.</summary>
internal static class LevelFileTarget
{
    public static FuzzTarget Target { get; } = new(
        "level",
        "the level importer's level.json: stages, dialogue, points, features, collectibles, actions, tip requirements",
        Read,
        tree => tree.Files(Path.Combine(tree.Content, "Assets", "Levels"), "level.json"));

    private static void Read(ReadOnlySpan<byte> input)
    {
        LevelFile level;
        try
        {
            level = LevelFileReader.Read(input, FolderNameOf(input));
        }
        catch (LevelImportException)
        {
            return;
        }

        LevelFileChecks.RequireNoNulls(level);
    }

    // The level's own id, so that mutated files get past the folder check to the importer's use of the level.
    private static string FolderNameOf(ReadOnlySpan<byte> input)
    {
        try
        {
            var reader = new Utf8JsonReader(input, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var document = JsonDocument.ParseValue(ref reader);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString()!
                : "lv01";
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return "lv01";
        }
    }
}
