using System.Text.Json;
using System.Text.Json.Nodes;
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Level;

/// <summary>
/// Every level folder must be in the level list: the importer imports a folder the list lacks and the game then never
/// offers it, so an author who forgot the list would hear of it only from a player.
/// </summary>
public static class LevelListCheck
{
    public const string Rule = "level-list";
    public const string ListKey = "Assets/Data/LevelManager.asset.json";
    public const string SourceRoot = "Assets/Levels";

    public static IReadOnlyList<ContentProblem> Run(string contentRoot)
    {
        var sources = Path.Combine(contentRoot, SourceRoot);
        var list = Path.Combine(contentRoot, ListKey);
        if (!Directory.Exists(sources) || !File.Exists(list))
        {
            return [];
        }

        HashSet<string> listed;
        try
        {
            listed = [.. ListedAssets(File.ReadAllBytes(list))];
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // An unreadable list is the asset check's to report.
            return [];
        }

        return [.. Directory.GetDirectories(sources).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)
            .Where(id => !listed.Contains(LevelAssetKey(id)))
            .Select(id => new ContentProblem(ListKey, id,
                $"[{Rule}] the level folder \"{SourceRoot}/{id}\" is not in the level list, so the game never offers it; add \"{LevelAssetKey(id)}\" to dataList (the importer does)"))];
    }

    public static string LevelAssetKey(string levelId) => $"{LevelContentCheck.LevelFolder}/{levelId}.asset.json";

    /// <summary>The level asset keys of a level list document, in list order.</summary>
    /// <exception cref="InvalidOperationException">The document is not a level list.</exception>
    public static IEnumerable<string> ListedAssets(byte[] json)
    {
        var entries = JsonNode.Parse(json)?["fields"]?["dataList"] as JsonArray ?? throw new InvalidOperationException("the level list has no dataList");
        return entries.Select(e => e?["asset"]?.GetValue<string>()).OfType<string>();
    }
}
