/*
 * Maps a parsed level.json to the JSON text of its LevelInfo asset, which LevelImport then emits.
 * Member names come from nameof, so renaming a LevelInfo field renames the member in the output
 * too. The stage helpers run once for each of the two stages, and only the voice lists look beyond
 * level.json, through contentExists.
 */
using System.Text.Json.Nodes;
using Tessamoor.Game.Level;

namespace Tessamoor.LevelImporter;

/// <summary>The level's data asset: every authored field of <see cref="LevelInfo"/>, from level.json.</summary>
public static class LevelAssetDocument
{
    /// <summary>
    /// hasFeatures must agree with whether a feature template was emitted, since it alone decides
    /// if the asset names one.
    /// </summary>
    public static string Write(LevelFile level, LevelKeys keys, bool hasFeatures, Func<string, bool> contentExists)
    {
        var collections = CollectionAssets.OfLevel(level);
        var fields = new JsonObject
        {
            [nameof(LevelInfo.ID)] = level.Id,
            [nameof(LevelInfo.MainTemplate)] = Json.Key(keys.MainTemplate),
            [nameof(LevelInfo.FeatureTemplate)] = Json.Key(hasFeatures ? keys.FeatureTemplate : string.Empty),
            [nameof(LevelInfo.Title)] = Json.Text(level.Title),
            [nameof(LevelInfo.Thumbnail)] = Json.Key(keys.Source(level.Thumbnail)),
            [nameof(LevelInfo.DialogueAvatars)] = Json.Array(level.Avatars.Select(a => (JsonNode)Json.Key(a))),
            [nameof(LevelInfo.Stage1Dialogue)] = Dialogue(level.Stage1),
            [nameof(LevelInfo.Stage2Dialogue)] = Dialogue(level.Stage2),
            [nameof(LevelInfo.TransitionText)] = Json.Text(level.TransitionText),
            [nameof(LevelInfo.Stage1Questions)] = Questions(level.Stage1),
            [nameof(LevelInfo.Stage2Questions)] = Questions(level.Stage2),
            [nameof(LevelInfo.Collections)] = Json.Array(collections.Select(c => (JsonNode)JsonValue.Create(c.Id))),
            [nameof(LevelInfo.Stage1Clips)] = Clips(level.Stage1, keys, contentExists),
            [nameof(LevelInfo.Stage2Clips)] = Clips(level.Stage2, keys, contentExists),
        };
        return Json.Write(new JsonObject { ["type"] = nameof(LevelInfo), ["name"] = level.Id, ["fields"] = fields });
    }

    private static JsonArray Dialogue(StageFile stage) => Json.Array(stage.Dialogue.Select(line => (JsonNode)new JsonObject
    {
        [nameof(DialogueInfo.AvatarIndex)] = line.Avatar,
        [nameof(DialogueInfo.DialogueContent)] = Json.Text(line.Text),
    }));

    private static JsonArray Questions(StageFile stage) => Json.Array(stage.Questions.Select(q => (JsonNode)Json.Text(q)));

    /// <summary>
    /// Line i's voice is entry i: the line's own "voice", else the voice the sound tool made for it. Unvoiced lines
    /// before a voiced one keep their place with a blank key.
    /// </summary>
    private static JsonArray Clips(StageFile stage, LevelKeys keys, Func<string, bool> contentExists)
    {
        var voices = stage.Dialogue.Select(line => VoiceOf(line, keys, contentExists)).ToList();
        // Unvoiced lines at the end are dropped: voices a, blank, b, blank give index 2, so three
        // entries are written. With no voice at all the index is -1 and the list is empty.
        var lastVoiced = voices.FindLastIndex(voice => voice.Length > 0);
        return Json.Array(voices.Take(lastVoiced + 1).Select(voice => (JsonNode)Json.Key(voice)));
    }

    private static string VoiceOf(DialogueLineFile line, LevelKeys keys, Func<string, bool> contentExists)
    {
        if (!string.IsNullOrWhiteSpace(line.Voice))
        {
            // An authored key is written as it stands, without asking contentExists.
            return line.Voice;
        }

        // The made voice's key is built from the level id and the text id, so both must pass as
        // names first; a line that fails counts as unvoiced and does not stop the import.
        if (!DialogueVoices.IsSafeName(keys.LevelId) || !DialogueVoices.IsSafeName(line.Text))
        {
            return string.Empty;
        }

        var made = DialogueVoices.Key(keys.LevelId, line.Text);
        return contentExists(made) ? made : string.Empty;
    }
}
