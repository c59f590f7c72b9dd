using System.Text.Json.Nodes;
using Tessamoor.Game.Flow;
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

    /// <summary>
    /// An action point's click check. The node that carries it is added where the element is placed, since its
    /// references need the element's path in the template.
    /// </summary>
    public static JsonObject ActionPoint(ActionFile action, string levelId)
    {
        if (action.Effect != "hide")
        {
            throw new LevelImportException($"{levelId}/level.json: the action \"{action.Element}\" has the effect \"{action.Effect}\"; known: \"hide\".");
        }

        if (action.Stage != 2)
        {
            throw new LevelImportException($"{levelId}/level.json: the action \"{action.Element}\" is given stage {action.Stage}; actions act in stage 2 only.");
        }

        return Json.Component(nameof(ValidLevelActionClickCheck));
    }

    /// <summary>
    /// The flow of an action point: a click on the object fires its node, the level's click check decides whether the
    /// tap counts, and the node's action hides the object.
    /// </summary>
    public static IEnumerable<JsonObject> ActionFlow(string path, string nodeKey) =>
    [
        Json.Component(nameof(PointerEventSender)),
        Json.Component(nameof(NodeController), new JsonObject { ["_data"] = Json.Asset(nodeKey) }),
        Json.Component(nameof(EventMessageSetupByReference), new JsonObject { [nameof(EventMessageSetupByReference.target)] = Json.Ref(path) }),
        Json.Component(nameof(ActivationAction), new JsonObject { [nameof(ActivationAction.DeactivateGos)] = new JsonArray(Json.Ref(path)) }),
    ];

    /// <summary>The node asset of one action point.</summary>
    public static string ActionNode(string name) => Json.Write(new JsonObject
    {
        ["type"] = nameof(NodeData),
        ["name"] = name,
        ["fields"] = new JsonObject { [nameof(NodeData.ExecuteType)] = nameof(CommandHandler.ExecuteType.FreeAction) },
    });
}
