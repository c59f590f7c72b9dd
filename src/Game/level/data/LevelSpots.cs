/*
 * Turns a level's object trees into a flat list of LevelSpot records that the validation rules can
 * compare. LevelSpots.Of walks the main tree and then the optional close-up tree, and Spot keeps
 * objects carrying a question point, collectible, close-up trigger or action check. Along the way
 * it works out the layer, the stages in which the object is shown and its place in the drawing
 * order. One order counter runs through both trees.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Level;

/// <summary>A tappable object of a level template, with where it sits and when it is there.</summary>
internal sealed class LevelSpot
{
    public required SceneObject Object { get; init; }

    public string Name => Object.Name;

    public LevelQuestionPoint? Point { get; init; }

    public LevelCollectionPoint? Collection { get; init; }

    public LevelFeaturePoint? FeatureTrigger { get; init; }

    public bool IsAction { get; init; }

    /// <summary>-1 for the main template, otherwise the close-up's feature index.</summary>
    public int Template { get; init; } = -1;

    /// <summary>The main template's layer ("0", "1", "2") the spot sits in; null in a close-up or outside the layers.</summary>
    public string? Layer { get; init; }

    public required string ArtFile { get; init; }

    public Collider2D? Collider { get; init; }

    public int Sorting { get; init; }

    public int Order { get; init; }

    /// <summary>Stages in which the object is shown: its layer's, and for a question point only its own stage.</summary>
    public IReadOnlySet<int> Stages { get; init; } = new HashSet<int>();

    /// <summary>
    /// The first match names the spot, so a question point that also has an action check is still
    /// called a question point.
    /// </summary>
    public string What => Point is not null ? "question point" : Collection is not null ? "collectible" : FeatureTrigger is not null ? "close-up trigger" : "action point";
}

/// <summary>Finds the tappable spots of a level's templates.</summary>
internal static class LevelSpots
{
    public static List<LevelSpot> Of(string levelId, SceneObject main, SceneObject? features)
    {
        var spots = new List<LevelSpot>();
        var order = 0;
        foreach (var obj in Walk(main))
        {
            if (Spot(levelId, obj, main, null, ref order) is { } spot)
            {
                spots.Add(spot);
            }
        }

        if (features is not null)
        {
            foreach (var obj in Walk(features))
            {
                if (Spot(levelId, obj, features, FeatureOf(obj), ref order) is { } spot)
                {
                    spots.Add(spot);
                }
            }
        }

        return spots;
    }

    /// <summary>
    /// Layer "0", an unknown name and null all count as shown in both stages.
    /// </summary>
    public static IReadOnlySet<int> LayerStages(string? layer) => layer switch
    {
        "1" => new HashSet<int> { 1 },
        "2" => new HashSet<int> { 2 },
        _ => new HashSet<int> { 1, 2 },
    };

    private static LevelSpot? Spot(string levelId, SceneObject obj, SceneObject root, LevelFeatureScript? feature, ref int order)
    {
        var point = obj.GetComponent<LevelQuestionPoint>();
        var collection = obj.GetComponent<LevelCollectionPoint>();
        var trigger = obj.GetComponent<LevelFeaturePoint>();
        var action = obj.GetComponent<ValidLevelActionClickCheck>() is not null;
        if (point is null && collection is null && trigger is null && !action)
        {
            return null;
        }

        string? layer = null;
        // Climbs to the ancestor directly below the root, whose name is the layer: for
        // root/1/tree/apple that is "1". An object that is itself a direct child of the root has
        // no layer, so its own name is not mistaken for one.
        if (feature is null)
        {
            var top = obj.Transform;
            while (top.Parent is { } parent && parent != root.Transform)
            {
                top = parent;
            }

            layer = top != obj.Transform && top.Parent == root.Transform ? top.SceneObject.Name : null;
        }

        // Close-ups open in stage 2 only, so a spot inside one is given that stage whatever its
        // parents are called.
        IReadOnlySet<int> stages = feature is not null ? new HashSet<int> { 2 } : LayerStages(layer);
        if (point is not null)
        {
            // Narrows the layer's stages to the point's own. Stage 2 in layer "0" leaves {2};
            // stage 1 in layer "2" leaves an empty set, which the reach rule looks for.
            stages = stages.Contains(point.TargetStage) ? new HashSet<int> { point.TargetStage } : new HashSet<int>();
        }

        return new LevelSpot
        {
            Object = obj,
            Point = point,
            Collection = collection,
            FeatureTrigger = trigger,
            IsAction = action,
            Template = feature?.FeatureIndex ?? -1,
            Layer = layer,
            ArtFile = feature is null ? $"Assets/Levels/{levelId}/scene.svg" : $"Assets/Levels/{levelId}/{feature.SceneObject.Name}.svg",
            Collider = obj.GetComponent<Collider2D>(),
            Sorting = obj.GetComponent<SpriteRenderer>()?.SortingOrder ?? int.MinValue,
            Order = order++,
            Stages = stages,
        };
    }

    /// <summary>
    /// Starts at the object itself and climbs, so the nearest close-up wins and its root belongs to
    /// it as well.
    /// </summary>
    private static LevelFeatureScript? FeatureOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<LevelFeatureScript>() is { } feature)
            {
                return feature;
            }
        }

        return null;
    }

    /// <summary>
    /// Visits parents before children and siblings in their listed order, which the drawing order
    /// depends on. Children are pushed last to first because the stack hands back the latest one
    /// first.
    /// </summary>
    private static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        var pending = new Stack<Transform>();
        pending.Push(root.Transform);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            yield return next.SceneObject;
            for (var i = next.Children.Count - 1; i >= 0; i--)
            {
                pending.Push(next.Children[i]);
            }
        }
    }
}
