/*
 * Turns the level folders under a content root into a flat list of dialogue lines. Read loads the
 * text table once, then walks the folders in order and drains ReadLevel for each, which joins a
 * line's avatar index and text id to a speaker name and a text. Parse and Read<T> turn malformed
 * JSON and missing or mistyped members into VoiceSourceException, so the message can name the
 * place. Nothing is cached between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessamoor.SoundSynth.Speech;

/// <summary>
/// Reads every level's dialogue from its level.json and the line texts from the Chinese text table, so new levels get
/// voices by running the tool. A file that cannot be read is an error naming it; a line without text is skipped with a warning.
/// </summary>
public static class DialogueSource
{
    public const string LevelsFolder = "Assets/Levels";
    public const string TextTable = "Assets/Mls/Texts/zh-CN.table.json";

    public static IReadOnlyList<DialogueLine> Read(string contentRoot, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(warn);
        var texts = ReadTexts(Path.Combine(contentRoot, TextTable));
        var lines = new List<DialogueLine>();
        var levels = Path.Combine(contentRoot, LevelsFolder);
        // Ordinal order makes the list, and the order of warnings, independent of how the file
        // system lists folders. A folder without level.json is passed over silently.
        foreach (var folder in Directory.GetDirectories(levels).Order(StringComparer.Ordinal))
        {
            var file = Path.Combine(folder, "level.json");
            if (File.Exists(file))
            {
                // ReadLevel is a lazy iterator, so its warnings and exceptions surface here, while
                // AddRange enumerates it.
                lines.AddRange(ReadLevel(file, Path.GetFileName(folder), texts, warn));
            }
        }

        return lines;
    }

    private static Dictionary<string, string> ReadTexts(string path)
    {
        var table = Parse(path) as JsonObject ?? throw new VoiceSourceException($"{path}: the text table is not a JSON object.");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, value) in table)
        {
            // Values that are not strings are dropped without a word; a line that uses such an id
            // is later warned about as having no text.
            if (value is JsonValue text && text.TryGetValue<string>(out var s))
            {
                texts[id] = s;
            }
        }

        return texts;
    }

    private static IEnumerable<DialogueLine> ReadLevel(string path, string levelId, Dictionary<string, string> texts, Action<string> warn)
    {
        var level = Parse(path) as JsonObject ?? throw new VoiceSourceException($"{path}: not a JSON object.");
        // A null entry becomes an empty name instead of being removed, because lines refer to
        // avatars by position and the later ones must not shift.
        var avatars = (level["avatars"] as JsonArray ?? []).Select(a => a?.GetValue<string>() ?? string.Empty).ToList();
        foreach (var stage in new[] { "stage1", "stage2" })
        {
            // A missing stage or dialogue counts as empty, so a level may have only one of the two
            // stages.
            var dialogue = level[stage]?["dialogue"] as JsonArray ?? [];
            for (var i = 0; i < dialogue.Count; i++)
            {
                var where = $"{path}: {stage}.dialogue[{i}]";
                if (dialogue[i] is not JsonObject line)
                {
                    throw new VoiceSourceException($"{where} is not an object.");
                }

                var avatar = Read<int>(line, "avatar", where);
                var textId = Read<string>(line, "text", where);
                // With two avatars, 0 and 1 pass while 2 and -1 throw. This comes before the text
                // check, so a bad index is an error even on a line that would be skipped.
                if (avatar < 0 || avatar >= avatars.Count)
                {
                    throw new VoiceSourceException($"{where}: avatar {avatar} is not one of the level's {avatars.Count} avatars.");
                }

                if (!texts.TryGetValue(textId, out var text) || string.IsNullOrWhiteSpace(text))
                {
                    warn($"{where}: the text id \"{textId}\" has no text in {TextTable}; the line gets no voice.");
                    continue;
                }

                var voice = line["voice"]?.GetValue<string>();
                var speaker = Path.GetFileNameWithoutExtension(avatars[avatar]);
                // A blank voice becomes null, which is what VoiceFiles.Write tests to decide that
                // a line needs a made voice.
                yield return new DialogueLine(levelId, textId, speaker, text, string.IsNullOrWhiteSpace(voice) ? null : voice);
            }
        }
    }

    private static T Read<T>(JsonObject line, string member, string where)
    {
        try
        {
            // The indexer gives null both for an absent member and for a JSON null, so both are
            // reported as missing. This exception passes the filter below, which only takes the
            // types GetValue throws: "avatar": "1" ends there, as not an Int32.
            return line[member] is { } node ? node.GetValue<T>() : throw new VoiceSourceException($"{where} has no \"{member}\".");
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new VoiceSourceException($"{where}: \"{member}\" is not a {typeof(T).Name}.");
        }
    }

    private static JsonNode? Parse(string path)
    {
        try
        {
            // Comments would be a parse error by default. A file holding just null returns null
            // here, which the callers' casts to JsonObject turn into their own error.
            return JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new VoiceSourceException($"{path}: {ex.Message}");
        }
    }
}

/// <summary>Content the voice tool cannot read; the message names the file and the place.</summary>
public sealed class VoiceSourceException(string message) : Exception(message);
