/*
 * Reads the guided steps from a level's JSON, checks them and writes them as one asset. Read
 * deserializes the list strictly and throws LevelImportException, naming the level and mostly the
 * step, at the first problem. Write then maps each record through Step, which turns the short
 * authored wording into separate flags and fills in defaults. Step relies on checks made in Read,
 * such as the two numbers of a text offset, so steps should pass through Read first.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tessamoor.LevelImporter;

/// <summary>One guided step as the tutorial level's file describes it.</summary>
public sealed record TutorialStepFile
{
    public string Id { get; init; } = string.Empty;

    /// <summary>
    /// Id of another step in the same list, or null when the step follows none; Read rejects an id
    /// that no step has.
    /// </summary>
    public string? Follows { get; init; }

    public string Show { get; init; } = string.Empty;

    public string Finish { get; init; } = string.Empty;

    public string Anchor { get; init; } = string.Empty;

    public string Text { get; init; } = string.Empty;

    public bool Circle { get; init; }

    /// <summary>"none", "tap", "pinch" (with the mouse wheel beside it) or "drag".</summary>
    public string Gesture { get; init; } = "none";

    /// <summary>
    /// Names of the objects that still take a click during the step. A step that finishes with "tap
    /// on NAME" must list that NAME here.
    /// </summary>
    public List<string> AllowClick { get; init; } = [];

    public List<string> AllowDrag { get; init; } = [];

    public decimal ShowingDelay { get; init; }

    /// <summary>
    /// Null leaves the background alone: Step then writes the override flag as false and the alpha
    /// as 0.
    /// </summary>
    public decimal? BackgroundAlpha { get; init; }

    public bool InSerial { get; init; }

    /// <summary>Where the text sits from the anchor, in world units; by default above it.</summary>
    public List<decimal>? TextOffset { get; init; }

    /// <summary>A margin on the hole fitted to the anchor.</summary>
    public decimal? CircleMargin { get; init; }

    public string? Note { get; init; }
}

/// <summary>
/// Turns the tutorial level's steps into the tutorial manager's step records. Finishes: "code: ..." (the level code
/// finishes the step by its id), "tap on NAME" (the tap passed on to NAME), "click anywhere", "drag" (a drag passed on
/// to the picture). Shows: "code: ...", "follows ID" or "none: ..." (never shown).
/// </summary>
public static class TutorialStepsAsset
{
    /// <summary>
    /// There is one key for the whole game and not one per level, which is why ImportAll refuses a
    /// second level whose files include it.
    /// </summary>
    public const string Key = "Assets/Prefab/Tutorial/TutorialSteps.asset.json";

    /// <summary>
    /// The order matters: a gesture's position here is written as gestureTemplateIndex, so "tap" is
    /// 0, "pinch" 1 and "drag" 2. "none" is left out on purpose of the lookup, which then gives -1.
    /// </summary>
    private static readonly string[] Gestures = ["tap", "pinch", "drag"];
    /// <summary>
    /// Used when a step gives no textOffset: x 0 and y 2.3, straight above the anchor.
    /// </summary>
    private static readonly decimal[] DefaultTextOffset = [0m, 2.3m];
    private const decimal DefaultCircleMargin = 1.35m;

    /// <summary>
    /// Strict settings, so that a misspelt property, or a null where the record allows none, raises
    /// a JsonException that Read reports instead of passing silently. Property names are expected
    /// in camel case, as in "allowClick".
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    public static List<TutorialStepFile> Read(JsonElement tutorial, string levelId)
    {
        List<TutorialStepFile>? steps;
        try
        {
            steps = tutorial.Deserialize<List<TutorialStepFile>>(Options);
        }
        catch (JsonException ex)
        {
            throw new LevelImportException($"{levelId}/level.json: tutorial: {ex.Message}");
        }

        // A JSON null deserializes to a null list and is treated as a tutorial without steps.
        steps ??= [];
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in steps)
        {
            var where = $"{levelId}/level.json: tutorial step \"{step.Id}\"";
            // Add returns false for an id already seen, so this one test catches both blank and
            // repeated ids, and fills the set used for the Follows check below.
            if (string.IsNullOrWhiteSpace(step.Id) || !ids.Add(step.Id))
            {
                throw new LevelImportException($"{where}: every step needs an id of its own.");
            }

            if (step.Gesture != "none" && !Gestures.Contains(step.Gesture))
            {
                throw new LevelImportException($"{where}: the gesture \"{step.Gesture}\" is none of none, {string.Join(", ", Gestures)}.");
            }

            // The name must match an allowClick entry exactly, including case; otherwise the tap
            // that should finish the step would not be let through.
            if (TapTarget(step) is { } tapped && !step.AllowClick.Contains(tapped))
            {
                throw new LevelImportException($"{where}: it finishes on a tap on {tapped}, which its allowClick does not let through.");
            }

            if (step.Finish == "drag" && step.AllowDrag.Count == 0)
            {
                throw new LevelImportException($"{where}: it finishes on a drag but lets no drag through.");
            }

            // The pattern matches only a list that is present and does not have two entries; null
            // passes and gets the default offset later.
            if (step.TextOffset is { Count: not 2 })
            {
                throw new LevelImportException($"{where}: textOffset takes two numbers.");
            }
        }

        // Runs after the loop, when all ids are known, so a step may follow one that stands later
        // in the list. The body throws, so the first bad reference ends the import.
        foreach (var step in steps.Where(s => s.Follows is not null && !ids.Contains(s.Follows)))
        {
            throw new LevelImportException($"{levelId}/level.json: tutorial step \"{step.Id}\" follows \"{step.Follows}\", which is no step.");
        }

        return steps;
    }

    /// <summary>
    /// Keeps the steps in the order of the list.
    /// </summary>
    public static GeneratedFile Write(IReadOnlyList<TutorialStepFile> steps) =>
        new(Key, Json.Write(new JsonObject
        {
            ["type"] = "TutorialSteps",
            ["name"] = "TutorialSteps",
            ["fields"] = new JsonObject { ["steps"] = Json.Array(steps.Select(Step)) },
        }));

    /// <summary>
    /// Gives the name after the prefix, trimmed: "tap on Map" gives "Map". Other finishes, such as
    /// "click anywhere", give null, which callers read as not finishing by a tap.
    /// </summary>
    private static string? TapTarget(TutorialStepFile step) =>
        step.Finish.StartsWith("tap on ", StringComparison.Ordinal) ? step.Finish["tap on ".Length..].Trim() : null;

    private static JsonObject Step(TutorialStepFile step)
    {
        // Is -1 for "none". That hides the gesture below, while the template index is raised to 0
        // so that it stays a valid index.
        var gesture = Array.IndexOf(Gestures, step.Gesture);
        var textOffset = step.TextOffset is { } offset ? [offset[0], offset[1]] : DefaultTextOffset;
        // Finish becomes three flags, of which at most one is true: "click anywhere", "drag" and
        // "tap on NAME" each set their own, and a "code: ..." finish sets none. Optional values
        // are written as a flag with a plain value, so a missing Follows gives false and an empty
        // id. A missing CircleMargin gives 1.35 on both axes.
        var fields = new JsonObject
        {
            ["ID"] = step.Id,
            ["isInSerial"] = step.InSerial,
            ["followAfterTutorial"] = step.Follows is not null,
            ["followedTutorialId"] = step.Follows ?? string.Empty,
            ["finishByClickingAnywhere"] = step.Finish == "click anywhere",
            ["posGoName"] = step.Anchor,
            ["showingDelay"] = (double)step.ShowingDelay,
            ["overrideBackgroundAlpha"] = step.BackgroundAlpha is not null,
            ["backgroundAlpha"] = (double)(step.BackgroundAlpha ?? 0m),
            ["showCircle"] = step.Circle,
            ["updateCirclePos"] = step.Circle,
            ["circleScale"] = Json.Vector(step.CircleMargin ?? DefaultCircleMargin, step.CircleMargin ?? DefaultCircleMargin),
            ["circleFitsAnchor"] = step.Circle,
            ["showGesture"] = gesture >= 0,
            ["updateGesturePos"] = gesture >= 0,
            ["gestureTemplateIndex"] = Math.Max(gesture, 0),
            ["gestureOffset"] = GestureOffset(step.Gesture),
            ["showText"] = !string.IsNullOrWhiteSpace(step.Text),
            ["updateTextPos"] = true,
            ["descText"] = Json.Text(step.Text),
            ["textOffset"] = Json.Vector(textOffset),
            ["allowClick"] = step.AllowClick.Count > 0,
            ["allowClickObjectsNameList"] = Json.Array(step.AllowClick.Select(n => (JsonNode)JsonValue.Create(n))),
            ["allowDrag"] = step.AllowDrag.Count > 0,
            ["allowDragObjectsNameList"] = Json.Array(step.AllowDrag.Select(n => (JsonNode)JsonValue.Create(n))),
            ["finishByAllowedClick"] = TapTarget(step) is not null,
            ["finishByDragging"] = step.Finish == "drag",
        };
        return fields;
    }

    /// <summary>Where the gesture sits from the anchor so it points at it: the tapping hand's fingertip on the spot.</summary>
    private static JsonArray GestureOffset(string gesture) => gesture switch
    {
        "tap" => Json.Vector(0.45m, -1.0m),
        "pinch" => Json.Vector(0m, -0.8m),
        "drag" => Json.Vector(0m, -0.6m),
        _ => Json.Vector(0m, 0m),
    };
}
