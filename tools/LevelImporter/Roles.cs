using System.Text.Json.Nodes;
using Tessamoor.Game.Level;

namespace Tessamoor.LevelImporter;

/// <summary>The level component each kind of named element carries, with its authored fields.</summary>
public static class Roles
{
    public static JsonObject QuestionPoint(PointFile point) => Json.Component(nameof(LevelQuestionPoint), new JsonObject
    {
        [nameof(LevelQuestionPoint.TargetStage)] = point.Stage,
        [nameof(LevelQuestionPoint.TargetQuestion)] = point.Question,
        [nameof(LevelQuestionPoint.TargetStep)] = point.Step,
        [nameof(LevelQuestionPoint.inOrder)] = point.InOrder,
    });

    public static JsonObject FeaturePoint(int featureIndex) =>
        Json.Component(nameof(LevelFeaturePoint), new JsonObject { [nameof(LevelFeaturePoint.FeatureIndex)] = featureIndex });

    public static JsonObject Feature(int featureIndex) =>
        Json.Component(nameof(LevelFeatureScript), new JsonObject { [nameof(LevelFeatureScript.FeatureIndex)] = featureIndex });

    public static JsonObject CollectionPoint(int collectionIndex) =>
        Json.Component(nameof(LevelCollectionPoint), new JsonObject { [nameof(LevelCollectionPoint.CollectionIndex)] = collectionIndex });

    public static JsonObject ActionPoint(ActionFile action, string levelId)
    {
        var effect = action.Effect switch
        {
            "hide" => LevelActionEffect.Hide,
            _ => throw new LevelImportException($"{levelId}/level.json: the action \"{action.Element}\" has the effect \"{action.Effect}\"; known: \"hide\"."),
        };
        return Json.Component(nameof(LevelActionPointData), new JsonObject
        {
            [nameof(LevelActionPointData.TargetStage)] = action.Stage,
            [nameof(LevelActionPointData.Effect)] = effect.ToString(),
        });
    }
}
