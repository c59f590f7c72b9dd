using System.Text.Json.Nodes;
using Tessamoor.Game.Level;

namespace Tessamoor.LevelImporter;

/// <summary>The level's data asset: every authored field of <see cref="LevelInfo"/>, from level.json.</summary>
public static class LevelAssetDocument
{
    public static string Write(LevelFile level, LevelKeys keys, bool hasFeatures)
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
            [nameof(LevelInfo.Stage1Clips)] = Clips(level.Stage1),
            [nameof(LevelInfo.Stage2Clips)] = Clips(level.Stage2),
        };
        return Json.Write(new JsonObject { ["type"] = nameof(LevelInfo), ["name"] = level.Id, ["fields"] = fields });
    }

    private static JsonArray Dialogue(StageFile stage) => Json.Array(stage.Dialogue.Select(line => (JsonNode)new JsonObject
    {
        [nameof(DialogueInfo.AvatarIndex)] = line.Avatar,
        [nameof(DialogueInfo.DialogueContent)] = Json.Text(line.Text),
    }));

    private static JsonArray Questions(StageFile stage) => Json.Array(stage.Questions.Select(q => (JsonNode)Json.Text(q)));

    /// <summary>Line i's voice is entry i: unvoiced lines before a voiced one keep their place with a blank key.</summary>
    private static JsonArray Clips(StageFile stage)
    {
        var lastVoiced = stage.Dialogue.FindLastIndex(line => !string.IsNullOrWhiteSpace(line.Voice));
        return Json.Array(stage.Dialogue.Take(lastVoiced + 1).Select(line => (JsonNode)Json.Key(line.Voice ?? string.Empty)));
    }
}
