using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessamoor.SoundSynth.Speech;

namespace Tessamoor.LevelImporter;

/// <summary>
/// A new level in one step, made from a template level: its folder with the template's art, its own text ids (added to
/// every text table with placeholder texts that name the new level), fresh collectible ids, voices made by the sound
/// tool, its place in the level list and its import. A failure on the way leaves the content as it was.
/// </summary>
public static partial class NewLevel
{
    public const string TextsFolder = "Assets/Mls/Texts";

    public sealed record Result(string LevelId, IReadOnlyList<string> TextIds, IReadOnlyList<string> CollectibleIds, int Files);

    /// <exception cref="LevelImportException">The ids are not usable or a step failed; nothing is changed.</exception>
    public static Result Make(string contentRoot, string levelId, string templateId)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        ArgumentNullException.ThrowIfNull(templateId);
        var levels = LevelImporterRun.LevelIds(contentRoot);
        if (levelId.Length == 0 || !levelId.All(char.IsAsciiLetterOrDigit))
        {
            throw new LevelImportException($"\"{levelId}\" cannot be a level id: ids are letters and digits (its folder, save key and analytics value).");
        }

        if (levels.Contains(levelId, StringComparer.Ordinal))
        {
            throw new LevelImportException($"{LevelKeys.SourceRoot}/{levelId}: the level already exists; choose another id.");
        }

        if (!levels.Contains(templateId, StringComparer.Ordinal))
        {
            throw new LevelImportException($"{LevelKeys.SourceRoot}: there is no level \"{templateId}\" to start from; the levels are {string.Join(", ", levels)}.");
        }

        var templateKeys = new LevelKeys(templateId);
        var template = LevelFileReader.Read(Path.Combine(contentRoot, templateKeys.Source("level.json")), templateId);
        var document = JsonNode.Parse(File.ReadAllBytes(Path.Combine(contentRoot, templateKeys.Source("level.json"))))!.AsObject();
        var texts = new Renames(TextPrefix(template.Title, templateId), TextPrefix(null, levelId));
        var collectibles = FreshCollectibleIds(contentRoot, levels, levelId, CollectionAssets.OfLevel(template).Select(c => c.Id));
        Rewrite(document, levelId, texts, collectibles);

        var tables = Directory.Exists(Path.Combine(contentRoot, TextsFolder))
            ? Directory.GetFiles(Path.Combine(contentRoot, TextsFolder), "*.table.json").Order(StringComparer.Ordinal).ToList()
            : [];
        var kept = tables.ToDictionary(path => path, File.ReadAllBytes);
        var folder = Path.Combine(contentRoot, new LevelKeys(levelId).Source(string.Empty));
        var voices = Path.Combine(contentRoot, Game.Level.DialogueVoices.Root, levelId);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var file in Directory.GetFiles(Path.Combine(contentRoot, templateKeys.Source(string.Empty))))
            {
                if (Path.GetFileName(file) != "level.json")
                {
                    File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
                }
            }

            File.WriteAllBytes(Path.Combine(folder, "level.json"), Json.Utf8(Json.Write(document)));
            foreach (var table in tables)
            {
                File.WriteAllBytes(table, Json.Utf8(WithPlaceholders(table, kept[table], texts.Made, levelId)));
            }

            var lines = DialogueSource.Read(contentRoot, _ => { });
            VoiceFiles.Write(contentRoot, lines, _ => { });
            var files = LevelImporterRun.ImportOne(contentRoot, levelId);
            return new Result(levelId, [.. texts.Made.Keys], [.. collectibles.Values], files.Count);
        }
        catch (Exception ex) when (ex is LevelImportException or VoiceSourceException or IOException or UnauthorizedAccessException or JsonException)
        {
            foreach (var (table, bytes) in kept)
            {
                File.WriteAllBytes(table, bytes);
            }

            DeleteFolder(folder);
            DeleteFolder(voices);
            throw ex as LevelImportException ?? new LevelImportException($"{levelId}: the new level could not be made ({ex.Message}); nothing is changed.");
        }
    }

    /// <summary>The text ids' level prefix: the part before the first dot of the title id ("lv2"), or the level id without leading zeros.</summary>
    private static string TextPrefix(string? titleId, string levelId)
    {
        if (titleId is { Length: > 0 } && titleId.IndexOf('.', StringComparison.Ordinal) is > 0 and var dot)
        {
            return titleId[..dot];
        }

        var match = NumberedId().Match(levelId);
        return match.Success ? $"{match.Groups[1].Value}{int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)}" : levelId;
    }

    /// <summary>
    /// New ids made like the shipped ones: "C", the level's number in four digits, the collectible's place; the next free
    /// number when that is taken.
    /// </summary>
    private static Dictionary<string, string> FreshCollectibleIds(string contentRoot, IEnumerable<string> levels, string levelId, IEnumerable<string> templateIds)
    {
        var taken = levels.SelectMany(id => CollectionAssets.OfLevel(LevelFileReader.Read(Path.Combine(contentRoot, new LevelKeys(id).Source("level.json")), id)).Select(c => c.Id))
            .Concat(Directory.Exists(Path.Combine(contentRoot, CollectionAssets.Root))
                ? Directory.GetFiles(Path.Combine(contentRoot, CollectionAssets.Root), "*.asset.json").Select(f => Path.GetFileName(f)[..^".asset.json".Length])
                : [])
            .ToHashSet(StringComparer.Ordinal);
        var match = NumberedId().Match(levelId);
        var number = match.Success ? long.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) : 9000;
        var fresh = new Dictionary<string, string>(StringComparer.Ordinal);
        var place = 1;
        foreach (var old in templateIds)
        {
            var candidate = number * 10 + place++;
            while (taken.Contains($"C{candidate:00000}"))
            {
                candidate++;
            }

            var id = $"C{candidate:00000}";
            taken.Add(id);
            fresh[old] = id;
        }

        return fresh;
    }

    private static void Rewrite(JsonObject level, string levelId, Renames texts, Dictionary<string, string> collectibles)
    {
        level["id"] = levelId;
        level.Remove("tutorial");
        texts.Rename(level, "title");
        texts.Rename(level, "transitionText");
        foreach (var stage in new[] { "stage1", "stage2" })
        {
            if (level[stage] is not JsonObject block)
            {
                continue;
            }

            foreach (var line in (block["dialogue"] as JsonArray ?? []).OfType<JsonObject>())
            {
                texts.Rename(line, "text");

                // The template's recordings speak its own lines; the new lines get voices of their own.
                line.Remove("voice");
            }

            if (block["questions"] is JsonArray questions)
            {
                for (var i = 0; i < questions.Count; i++)
                {
                    questions[i] = texts.Map(questions[i]!.GetValue<string>());
                }
            }
        }

        var all = (level["collectibles"] as JsonArray ?? []).OfType<JsonObject>()
            .Concat((level["features"] as JsonArray ?? []).OfType<JsonObject>().SelectMany(f => (f["collectibles"] as JsonArray ?? []).OfType<JsonObject>()));
        foreach (var collectible in all)
        {
            var old = collectible["id"]!.GetValue<string>();
            var fresh = collectibles[old];
            collectible["id"] = fresh;
            foreach (var field in new[] { "name", "description", "locationTip" })
            {
                if (collectible[field]?.GetValue<string>() is { } id)
                {
                    collectible[field] = texts.Map(id, id.StartsWith($"col.{old}.", StringComparison.Ordinal) ? $"col.{fresh}.{id[$"col.{old}.".Length..]}" : null);
                }
            }
        }
    }

    private static string WithPlaceholders(string tablePath, byte[] bytes, IReadOnlyDictionary<string, string> made, string levelId)
    {
        var table = JsonNode.Parse(bytes) as JsonObject ?? throw new LevelImportException($"{Path.GetFileName(tablePath)}: the text table is not a JSON object.");
        foreach (var (fresh, old) in made)
        {
            if (!table.ContainsKey(fresh))
            {
                // The template's text, marked, so the level plays at once and what is still to write is plain to see.
                table[fresh] = $"[{levelId}] {table[old]?.GetValue<string>() ?? fresh}";
            }
        }

        return Json.Write(table);
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [GeneratedRegex(@"^([A-Za-z]+)0*(\d+)$")]
    private static partial Regex NumberedId();

    /// <summary>The template's text ids and the new level's in their place: the level prefix swapped, or put in front.</summary>
    private sealed class Renames(string from, string to)
    {
        private readonly Dictionary<string, string> _made = new(StringComparer.Ordinal);

        /// <summary>New id -> the template's id it was made from.</summary>
        public IReadOnlyDictionary<string, string> Made => _made;

        public void Rename(JsonObject owner, string member)
        {
            if (owner[member]?.GetValue<string>() is { } id)
            {
                owner[member] = Map(id);
            }
        }

        public string Map(string id, string? chosen = null)
        {
            var fresh = chosen ?? (id.StartsWith(from + ".", StringComparison.Ordinal) ? to + id[from.Length..] : $"{to}.{id}");
            _made[fresh] = id;
            return fresh;
        }
    }
}
