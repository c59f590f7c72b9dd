/*
 * Answers lookups from two caches filled on first use: the level list, read once from the level
 * assets, and one text table per culture. QuestionText splits a question ID into level, stage and
 * number, finds the text ID in the level list and then looks that up in the tables; the
 * collectible lookups need the level list alone. Once read, content stays cached for the life of
 * the instance, so later file changes are not seen.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Analytics;

/// <summary>
/// What the page needs to know of the game's content: the text of each question and which level each collectible
/// belongs to, read from the content folder the services serve. Missing or unreadable files leave the IDs alone.
/// </summary>
internal sealed class AnalyticsContent(string contentRoot, ILogger<AnalyticsContent> logger)
{
    private const string DefaultCulture = "zh-CN";

    private readonly Lazy<IReadOnlyList<LevelEntry>> _levels = new(() => ReadLevels(contentRoot, logger));
    /// <summary>
    /// Keyed by the exact culture string, case included. A missing or unreadable table is cached as
    /// an empty one and not tried again.
    /// </summary>
    private readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> _tables = new(StringComparer.Ordinal);

    /// <summary>The question's text in the culture's table (Chinese when that table lacks it), or null.</summary>
    public string? QuestionText(string question, string culture)
    {
        // The last two parts are stage and number, and the rest is joined again because level IDs
        // may contain underscores: "a_b_2_3" means level "a_b", stage 2, question 3.
        var parts = question.Split('_');
        if (parts.Length < 3 || !int.TryParse(parts[^2], out var stage) || !int.TryParse(parts[^1], out var number))
        {
            return null;
        }

        var levelId = string.Join('_', parts[..^2]);
        var level = _levels.Value.FirstOrDefault(l => l.Id == levelId);
        // Only stages 1 and 2 have question lists; another stage, or an unknown level, gives null
        // and ends in the null return below.
        var stageQuestions = stage switch { 1 => level?.Stage1, 2 => level?.Stage2, _ => null };
        if (stageQuestions is null || number < 1 || number > stageQuestions.Count)
        {
            return null;
        }

        // Numbers in the ID start at 1, the list at 0: question 3 is entry 2.
        var textId = stageQuestions[number - 1];
        return Table(culture).GetValueOrDefault(textId) ?? Table(DefaultCulture).GetValueOrDefault(textId);
    }

    /// <summary>The level a collectible is placed in, or null.</summary>
    public string? LevelOfCollection(string collection) =>
        _levels.Value.FirstOrDefault(l => l.Collections.Contains(collection))?.Id;

    /// <summary>
    /// An unknown level counts as 0, the same as a level without collectibles.
    /// </summary>
    public int CollectionsIn(string level) => _levels.Value.FirstOrDefault(l => l.Id == level)?.Collections.Count ?? 0;

    /// <summary>
    /// Concurrent first requests for a culture may each read the file, but one result is stored and
    /// returned to them all.
    /// </summary>
    private IReadOnlyDictionary<string, string> Table(string culture) => _tables.GetOrAdd(culture, c => ReadTable(contentRoot, c, logger));

    private static IReadOnlyDictionary<string, string> ReadTable(string root, string culture, ILogger logger)
    {
        var path = Path.Combine(root, "Assets", "Mls", "Texts", culture + ".table.json");
        if (!File.Exists(path))
        {
            return new Dictionary<string, string>();
        }

        try
        {
            using var stream = File.OpenRead(path);
            // A file holding a JSON null deserializes to null and becomes an empty table.
            return JsonSerializer.Deserialize<Dictionary<string, string>>(stream) ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The analytics page shows question IDs without texts: {File} could not be read ({Error})", path, e.Message);
            return new Dictionary<string, string>();
        }
    }

    private static IReadOnlyList<LevelEntry> ReadLevels(string root, ILogger logger)
    {
        var folder = Path.Combine(root, "Assets", "Data", "Levels");
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var levels = new List<LevelEntry>();
        // The fixed order makes lookups repeatable: if two files share a level ID, or two levels
        // list the same collectible, the first file by name wins.
        foreach (var file in Directory.EnumerateFiles(folder, "*.asset.json").Order(StringComparer.Ordinal))
        {
            // Caught per file, so one broken level is logged and left out while the others still
            // load. A missing "fields" or "ID" raises KeyNotFoundException, and a value of the
            // wrong JSON kind raises InvalidOperationException.
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(file));
                var fields = document.RootElement.GetProperty("fields");
                levels.Add(new LevelEntry(
                    fields.GetProperty("ID").GetString() ?? string.Empty,
                    TextIds(fields, "Stage1Questions"),
                    TextIds(fields, "Stage2Questions"),
                    fields.TryGetProperty("Collections", out var c) && c.ValueKind == JsonValueKind.Array
                        ? [.. c.EnumerateArray().Select(x => x.GetString()).OfType<string>()]
                        : []));
            }
            catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
            {
                logger.LogWarning("The analytics page skips level file {File}: {Error}", file, e.Message);
            }
        }

        return levels;
    }

    /// <summary>
    /// A missing list, or a value that is not an array, gives an empty list and keeps the level; an
    /// entry that is not an object throws, and the caller then skips the whole level.
    /// </summary>
    private static List<string> TextIds(JsonElement fields, string name) =>
        fields.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array
            ? [.. list.EnumerateArray().Select(q => q.TryGetProperty("ID", out var id) ? id.GetString() : null).OfType<string>()]
            : [];

    private sealed record LevelEntry(string Id, IReadOnlyList<string> Stage1, IReadOnlyList<string> Stage2, IReadOnlyList<string> Collections);
}
