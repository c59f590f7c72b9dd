/*
 * Checks whether a player can reach, hit and be guided to the tappable spots of a level, adding
 * what fails to the shared LevelReport. Check runs the rules in turn: reach, size, cover, tips and
 * the finish timeline. The rules only read the spots, so their order decides the order of problems
 * and nothing else. Cover and tip checks both follow TipRequirementSetting links, but cover
 * follows all branches while tips follow the first requirement onward from each target.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Level;

/// <summary>
/// The rules about tapping: reach, size, cover and tip chains. Sizes are screen pixels on the 1080 x 1920 reference
/// screen: the level window is <see cref="LevelRootScript.WindowWidthShare"/> of the screen's height wide and shows the
/// whole scene at home, the player zooms the scene up to <see cref="LevelRootScript.LevelDraggingAndScalingController.MaxZoom"/>
/// times, and a close-up opens at the window's scale without zoom.
/// </summary>
internal static class LevelSpotRules
{
    public const float ReferenceScreenHeight = 1920f;
    public const float MinTapPixels = 44f;

    /// <summary>Share of a spot's hit box a later-drawn object must cover to hide it.</summary>
    public const float HiddenShare = 0.5f;

    public static float WindowPixels => ReferenceScreenHeight * LevelRootScript.WindowWidthShare;

    public static void Check(List<LevelSpot> spots, SceneObject main, LevelReport report)
    {
        CheckReach(spots, report);
        // Without a picture of positive width there is no scale to divide by, so the size rule is
        // skipped.
        if (main.GetComponent<SpriteRenderer>()?.Sprite is { Size.X: > 0 } picture)
        {
            // The level window is as wide as the scene's picture, so a close-up's units show at the window's scale.
            var home = WindowPixels / picture.Size.X;
            // A picture 20 units wide in an 800-pixel window would give 40 pixels per unit for
            // close-ups, and 40 times MaxZoom for the main scene.
            CheckSizes(spots, home * LevelRootScript.LevelDraggingAndScalingController.MaxZoom, home, report);
        }

        // Built once for the whole cover check. ToDictionary throws on a repeated key, so the list
        // may hold an object only once.
        var chains = spots.ToDictionary(s => s.Object, s => ChainOf(s.Object));
        CheckCover(spots, chains, report);
        CheckTips(spots, report);
        CheckFinish(main, report);
    }

    private static void CheckReach(List<LevelSpot> spots, LevelReport report)
    {
        // Feature indices that can be opened: the trigger must sit outside a close-up and be shown
        // in stage 2.
        var triggers = spots.Where(s => s.FeatureTrigger is not null && s.Template < 0 && s.Stages.Contains(2)).Select(s => s.FeatureTrigger!.FeatureIndex).ToHashSet();
        foreach (var spot in spots)
        {
            if (spot.Collider is null)
            {
                report.Add(LevelRules.Reachable, $"the {spot.What} has no hit box, so no tap reaches it", spot, inArt: true);
                // The remaining reach rules are pointless for a spot that cannot be tapped at all.
                continue;
            }

            // An empty stage set means the layer and the point's own stage have nothing in common,
            // for example a stage-1 point in layer "2".
            if (spot.Point is { } point && point.TargetStage is 1 or 2 && spot.Stages.Count == 0)
            {
                report.Add(LevelRules.Reachable, $"the stage-{point.TargetStage} point sits in layer \"{spot.Layer}\", which stage {point.TargetStage} hides", spot, inArt: true);
            }

            if (spot.Template >= 0 && spot.Point is { TargetStage: not 2 } early)
            {
                report.Add(LevelRules.Reachable, $"the point of stage {early.TargetStage} sits in a close-up, and close-ups open in stage 2 only", spot);
            }

            if (spot.Template >= 0 && !triggers.Contains(spot.Template))
            {
                report.Add(LevelRules.Reachable, $"the {spot.What} sits in close-up {spot.Template}, which no trigger of the scene opens in stage 2", spot);
            }

            // Collectibles, triggers and action points of the main scene need stage 2, so layer
            // "1" is wrong for them while "0" and "2" pass.
            if (spot.Point is null && spot.Template < 0 && !spot.Stages.Contains(2))
            {
                report.Add(LevelRules.Reachable, $"the {spot.What} sits in layer \"{spot.Layer}\", which stage 2 hides; it acts in stage 2 only", spot, inArt: true);
            }
        }
    }

    private static void CheckSizes(List<LevelSpot> spots, float scenePixelsPerUnit, float closeUpPixelsPerUnit, LevelReport report)
    {
        foreach (var spot in spots.Where(s => s.Collider is not null))
        {
            var size = spot.Collider!.Bounds.Size;
            var scale = spot.Template < 0 ? scenePixelsPerUnit : closeUpPixelsPerUnit;
            var (w, h) = (size.X * scale, size.Y * scale);
            // The smaller side decides: a spot of 200 x 30 pixels fails although it is wide.
            if (MathF.Min(w, h) < MinTapPixels)
            {
                var zoom = spot.Template < 0 ? $"the largest zoom ({LevelRootScript.LevelDraggingAndScalingController.MaxZoom:0.#}x)" : "the close-up's size";
                // The hint turns pixels back into drawing size at 100 design units per scene unit:
                // at 20 pixels per unit, 44 / 20 = 2.2 units, so 220 design units.
                report.Add(LevelRules.TapSize, $"the {spot.What} is {w:0} x {h:0} screen pixels at {zoom}; a tappable spot is at least {MinTapPixels:0} across (draw it {Math.Ceiling(MinTapPixels / scale * 100):0} design units or more in its smaller side)", spot, inArt: true);
            }
        }
    }

    private static void CheckCover(List<LevelSpot> spots, Dictionary<SceneObject, HashSet<SceneObject>> chains, LevelReport report)
    {
        foreach (var spot in spots.Where(s => s.Collider is not null))
        {
            var box = spot.Collider!.Bounds;
            var area = box.Size.X * box.Size.Y;
            // An empty box would make the share below a division by zero.
            if (area <= 0)
            {
                continue;
            }

            // Compares spots of the same template only, so a main scene object is not measured
            // against one in a close-up.
            foreach (var cover in spots.Where(c => c != spot && c.Collider is not null && c.Template == spot.Template && DrawnOver(c, spot)))
            {
                // Keeps the stages in which both are shown and the cover stops the tap; with none
                // left, the overlap does no harm. Two question points are not held against each
                // other either.
                var shared = spot.Stages.Intersect(cover.Stages).Where(stage => Blocks(cover, stage)).ToList();
                if (shared.Count == 0 || (spot.Point is not null && cover.Point is not null))
                {
                    continue;
                }

                var share = Overlap(box, cover.Collider!.Bounds) / area;
                // Exactly half is still accepted: a 2 x 2 spot with 2 square units covered has a
                // share of 0.5 and passes.
                if (share <= HiddenShare)
                {
                    continue;
                }

                // A tap removes it: a hiding place, fair when the spot's tip leads through it.
                var removable = cover.IsAction || (cover.Collection is not null && shared.All(stage => stage == 2));
                // A removable cover is accepted over a collectible, which may be hidden on
                // purpose, and over a spot whose tip chain contains the cover, since the tip then
                // leads the player to remove it first.
                if (removable && (spot.Collection is not null || chains[spot.Object].Contains(cover.Object)))
                {
                    continue;
                }

                var why = removable
                    ? $"a tap there removes \"{cover.Name}\" first, but the spot's tip requirements do not name it, so its tip points at a covered spot"
                    : $"a tap there reaches \"{cover.Name}\" instead, in stage {string.Join(" and ", shared)}";
                report.Add(LevelRules.Hidden, $"the {spot.What} is {share:P0} covered by the {cover.What} \"{cover.Name}\" drawn over it; {why}", spot, inArt: true);
            }
        }
    }

    /// <summary>
    /// A higher sorting order wins; on a tie, the object met later in the hierarchy walk lies on
    /// top.
    /// </summary>
    private static bool DrawnOver(LevelSpot cover, LevelSpot spot) =>
        cover.Sorting > spot.Sorting || (cover.Sorting == spot.Sorting && cover.Order > spot.Order);

    // Whether a tap on the cover in that stage stops there instead of passing to what is behind.
    private static bool Blocks(LevelSpot cover, int stage) =>
        cover.Collection is not null || (stage == 2 && (cover.IsAction || cover.FeatureTrigger is not null));

    /// <summary>
    /// Measures the shared rectangle of two bounds: spans 0..4 and 3..6 share 4 - 3 = 1. A gap
    /// gives a negative side, and both sides are tested because two negatives would multiply to a
    /// positive area.
    /// </summary>
    private static float Overlap(Bounds a, Bounds b)
    {
        var w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        var h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>Every object the spot's tip requirements lead through, as the tip flow follows them.</summary>
    private static HashSet<SceneObject> ChainOf(SceneObject start)
    {
        // Doubles as the guard against circles, since an object is pushed only when first added.
        // If A requires B and C, and B requires D, the result is B, C and D; A itself appears only
        // when a chain leads back to it.
        var seen = new HashSet<SceneObject>();
        var pending = new Stack<SceneObject>([start]);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            foreach (var requirement in next.GetComponent<TipRequirementSetting>()?.requirements ?? [])
            {
                if (requirement.target is { } target && seen.Add(target))
                {
                    pending.Push(target);
                }
            }
        }

        return seen;
    }

    private static void CheckTips(List<LevelSpot> spots, LevelReport report)
    {
        var byObject = spots.ToDictionary(s => s.Object);
        foreach (var owner in spots)
        {
            if (owner.Object.GetComponent<TipRequirementSetting>() is not { } setting)
            {
                continue;
            }

            // Spots other than question points act in stage 2, so their tips are judged there.
            var stage = owner.Point?.TargetStage ?? 2;
            for (var i = 0; i < setting.requirements.Count; i++)
            {
                var requirement = setting.requirements[i];
                if (requirement.target is not { } target)
                {
                    report.Add(LevelRules.TipChain, $"tip requirement {i} names no object", owner);
                    continue;
                }

                // A target that is no spot has no known template; the -1 is then unused, because
                // the comparison below needs a found spot.
                var home = byObject.TryGetValue(target, out var targetSpot) ? targetSpot.Template : -1;
                if (targetSpot is not null && requirement.featureIndex != home)
                {
                    report.Add(LevelRules.TipChain, $"tip requirement \"{target.Name}\" is given feature {requirement.featureIndex} but sits in {(home < 0 ? "the main scene (-1)" : $"feature {home}")}", owner);
                }

                // The tip flow moves on to a target's own first requirement while it has one.
                var path = new List<SceneObject> { owner.Object, target };
                var end = target;
                // Walks while the first requirement names an object. With owner A, target B and
                // B's first requirement C, the path becomes A, B, C and the end is C.
                while (end.GetComponent<TipRequirementSetting>() is { requirements: [{ target: { } next }, ..] })
                {
                    if (path.Contains(next))
                    {
                        report.Add(LevelRules.TipChain, $"the tip chain {string.Join(" -> ", path.Append(next).Select(o => o.Name))} goes round in a circle", owner);
                        // Null marks a circle that is already reported, so the end check is
                        // skipped: a circle has no end.
                        end = null!;
                        break;
                    }

                    path.Add(next);
                    end = next;
                }

                if (end is not null)
                {
                    CheckChainEnd(owner, stage, end, path, byObject, report);
                }
            }
        }
    }

    private static void CheckChainEnd(LevelSpot owner, int stage, SceneObject end, List<SceneObject> path, Dictionary<SceneObject, LevelSpot> byObject, LevelReport report)
    {
        var chain = string.Join(" -> ", path.Select(o => o.Name));
        // Reports at most one problem per chain, the first that applies. The lookup comes first
        // because the later cases read the spot found there.
        if (!byObject.TryGetValue(end, out var spot) || spot.Collider is null)
        {
            report.Add(LevelRules.TipChain, $"the tip chain {chain} ends at \"{end.Name}\", which nothing can tap away", owner);
            return;
        }

        if (spot.FeatureTrigger is not null)
        {
            report.Add(LevelRules.TipChain, $"the tip chain {chain} ends at the close-up trigger \"{end.Name}\", which never goes away, so the tip never reaches the spot", owner);
        }
        else if ((spot.IsAction || spot.Collection is not null) && stage != 2)
        {
            report.Add(LevelRules.TipChain, $"the tip chain {chain} ends at the {spot.What} \"{end.Name}\", which a tap removes in stage 2 only, but the tip is asked in stage {stage}", owner);
        }
        else if (!spot.Stages.Contains(stage))
        {
            report.Add(LevelRules.TipChain, $"the tip chain {chain} ends at \"{end.Name}\", which is not shown in stage {stage} when the tip is asked", owner);
        }
    }

    /// <summary>
    /// Looks through inactive players too. Tracks without a binding type need no object and are
    /// passed over; these problems name no spot, so they point at the level file.
    /// </summary>
    private static void CheckFinish(SceneObject main, LevelReport report)
    {
        foreach (var player in main.GetComponentsInChildren<TimelinePlayer>(includeInactive: true))
        {
            foreach (var track in player.PlayableAsset?.Tracks ?? [])
            {
                if (track.BindingType is not null && player.GetBinding(track) is null)
                {
                    report.Add(LevelRules.Finish, $"track \"{track.Name}\" of the timeline on \"{player.SceneObject.Name}\" is bound to no object");
                }
            }
        }
    }
}
