using System.Text.Json;
using System.Text.Json.Nodes;
using Tessamoor.Game.Level;

namespace Tessamoor.LevelImporter;

/// <summary>
/// The game's level list (<c>Assets/Data/LevelManager.asset.json</c>): a level the importer imports is in it, added in
/// folder order when it is missing, so no imported level is unknown to the game.
/// </summary>
public static class LevelList
{
    public const string Key = LevelListCheck.ListKey;

    /// <summary>The list with <paramref name="levelIds"/> added where they are missing; null when none is missing.</summary>
    /// <exception cref="LevelImportException">There is no readable list to add them to.</exception>
    public static GeneratedFile? WithLevels(string contentRoot, IReadOnlyCollection<string> levelIds)
    {
        ArgumentNullException.ThrowIfNull(levelIds);
        var path = Path.Combine(contentRoot, Key);
        var names = string.Join(", ", levelIds);
        if (!File.Exists(path))
        {
            throw new LevelImportException($"{Key}: there is no level list, so {names} would be unknown to the game; restore the list, then import.");
        }

        JsonObject document;
        JsonArray entries;
        try
        {
            document = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new InvalidOperationException("the file is not a JSON object");
            entries = document["fields"]?["dataList"] as JsonArray ?? throw new InvalidOperationException("it has no fields.dataList");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new LevelImportException($"{Key}: the level list cannot be read ({ex.Message}), so {names} would be unknown to the game; mend it, then import.");
        }

        var listed = entries.Select(e => e?["asset"]?.GetValue<string>()).ToList();
        var added = false;
        foreach (var id in levelIds.Order(StringComparer.Ordinal))
        {
            var key = LevelListCheck.LevelAssetKey(id);
            if (listed.Contains(key))
            {
                continue;
            }

            // After the last listed level whose folder sorts before it: folder order, whatever else the list holds.
            var at = listed.FindLastIndex(k => k is not null && LevelIdOf(k) is { } other && string.CompareOrdinal(other, id) < 0) + 1;
            entries.Insert(at, Json.Asset(key));
            listed.Insert(at, key);
            added = true;
        }

        return added ? new GeneratedFile(Key, Json.Write(document)) : null;
    }

    /// <summary>Those of <paramref name="levelIds"/> the list lacks; none when there is no readable list.</summary>
    public static IReadOnlyList<string> Missing(string contentRoot, IEnumerable<string> levelIds)
    {
        var path = Path.Combine(contentRoot, Key);
        try
        {
            var listed = File.Exists(path) ? LevelListCheck.ListedAssets(File.ReadAllBytes(path)).ToHashSet(StringComparer.Ordinal) : null;
            return listed is null ? [] : [.. levelIds.Where(id => !listed.Contains(LevelListCheck.LevelAssetKey(id)))];
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return [];
        }
    }

    private static string? LevelIdOf(string key)
    {
        var prefix = LevelKeys.DataRoot + "/";
        return key.StartsWith(prefix, StringComparison.Ordinal) && key.EndsWith(".asset.json", StringComparison.Ordinal)
            ? key[prefix.Length..^".asset.json".Length]
            : null;
    }
}
