/*
 * Draws the current tutorial step, one small advance per frame. ShowStep blocks input and fades
 * the overlay at once, then waits out the delay, resolves the anchor, shrinks the hole, and places
 * gesture and text. A stage that isn't ready returns early and the next frame runs the sequence
 * again from the top, so every stage must bear repeated calls. The objects and the anchor live in
 * fields shared with the rest of the manager, and FinishCurrent clears them between steps.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>
    /// The hole starts at 100 times its target and is divided by 1.25 each frame: 100, 80, 64 and
    /// so on. It lands on the target after about 23 frames, whatever the frame rate.
    /// </summary>
    public const float HoleStartScale = 100f;
    public const float HoleShrink = 1.25f;
    /// <summary>
    /// The mask range 9999 to 10001 brackets the overlay's order of 10000, so the hole cuts the
    /// overlay and not sprites ordered below that range.
    /// </summary>
    public const int HoleFrontOrder = 10001;
    public const int HoleBackOrder = 9999;

    /// <summary>A fitted hole is never narrower than this (world units), so a small spot still shows around the finger.</summary>
    public const float MinFittedHole = 1.4f;

    /// <summary>The text keeps this far (screen pixels) from the screen's edges.</summary>
    public const float TextMargin = 24f;

    /// <summary>The hole's scale for the step once resolved (the authored one, or fitted to the anchor).</summary>
    private Vector2 circleTarget = Vector2.One;

    private void ShowStep(TutorialData step)
    {
        // Enabled before the delay check, so input is blocked while the step still waits. TakeNext
        // has created the overlay by now, so the collider exists.
        backgroundCollider!.Enabled = true;
        var target = step.overrideBackgroundAlpha ? step.backgroundAlpha : backgroundColor.A;
        FadeBackground(target);
        if (waiting)
        {
            return;
        }

        // The anchor is resolved once and then kept; only a step with an update flag follows a
        // moving object by resolving it every frame.
        if (currentOriginPos is null || step.updateCirclePos || step.updateGesturePos || step.updateTextPos)
        {
            if (!ResolveAnchor(step))
            {
                return;
            }
        }

        var anchor = currentOriginPos!.Value;
        if (step.showCircle && !PlaceCircle(step, anchor))
        {
            return;
        }

        if (step.showGesture)
        {
            PlaceGesture(step, anchor);
        }

        if (step.showText)
        {
            PlaceText(step, anchor);
        }

        // The flag is still false only on the first complete pass, so this is logged at most once
        // per step.
        if (!startReceiveMouseEvent && WorldCamera is { } camera)
        {
            var centre = camera.WorldToScreenPoint(new Vector3(anchor, 0f));
            var diameter = circleGo is null || circleSprite is null ? 0f : circleGo.Transform.LocalScale.X * circleSprite.Size.X;
            var edge = camera.WorldToScreenPoint(new Vector3(anchor + new Vector2(diameter, 0f), 0f));
            Engine.Logging.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Tutorial step {step.ID} shown at ({centre.X:0}, {centre.Y:0}) on the screen, hole {edge.X - centre.X:0} wide."));
        }

        startReceiveMouseEvent = true;
    }

    /// <summary>False while the anchor object is not there (the lookup repeats next frame).</summary>
    private bool ResolveAnchor(TutorialData step)
    {
        // A step without an anchor name sits at the world origin, so its offsets act as world
        // positions.
        if (string.IsNullOrWhiteSpace(step.posGoName))
        {
            currentOriginPos = Vector2.Zero;
            circleTarget = step.circleScale;
            return true;
        }

        // The object went away or changed its name while being followed. Dropping it makes the
        // next frame search again; until one is found the old position stays and the visuals don't
        // move.
        if (posTarget is not null && currentOriginPos is not null && (posTarget.IsDestroyed || posTarget.Name != step.posGoName))
        {
            posTarget = null;
            return false;
        }

        if (posTarget is null || currentOriginPos is null)
        {
            posTarget = SceneObject.Find(step.posGoName);
            if (posTarget is null)
            {
                return false;
            }
        }

        var (centre, size) = WorldShape(posTarget);
        currentOriginPos = centre;
        // The minimum is divided by the authored scale because that scale is multiplied back in.
        // With scale 2, a sprite 4 wide and an anchor of 0.5, the size rises to 1.4 / 2 = 0.7, the
        // target is 2 * 0.7 / 4 = 0.35, and the hole shows 0.35 * 4 = 1.4 wide. The 0.01 floor
        // keeps a zero scale from dividing by zero.
        circleTarget = step.circleFitsAnchor && circleSprite is not null && size > 0f
            ? step.circleScale * (MathF.Max(size, MinFittedHole / MathF.Max(step.circleScale.X, 0.01f)) / MathF.Max(circleSprite.Size.X, circleSprite.Size.Y))
            : step.circleScale;
        return true;
    }

    /// <summary>False while the hole is still shrinking onto its target (nothing else shows until it has).</summary>
    private bool PlaceCircle(TutorialData step, Vector2 anchor)
    {
        if (circleGo is null)
        {
            circleGo = new SceneObject(CircleName);
            circleGo.Transform.SetParent(Transform, false);
            var mask = circleGo.AddComponent<SpriteMask>();
            mask.Sprite = circleSprite;
            mask.FrontSortingLayerName = TutorialLayers.Mask;
            mask.FrontSortingOrder = HoleFrontOrder;
            mask.BackSortingLayerName = TutorialLayers.Mask;
            mask.BackSortingOrder = HoleBackOrder;
            mask.IsCustomRangeActive = true;
            circleGo.Transform.Position = new Vector3(anchor + step.circleOffset, 0f);
            circleGo.Transform.LocalScale = new Vector3(HoleStartScale * circleTarget.X, HoleStartScale * circleTarget.Y, 0f);
            return false;
        }

        var scale = circleGo.Transform.LocalScale;
        // In this branch q is the scale relative to the target after one more shrink. Its length
        // counts both axes, so an evenly scaled hole snaps to the target once each axis falls
        // under about 0.71. A followed anchor that changes size also lands here, which brings the
        // hole to the new target.
        if ((new Vector2(scale.X, scale.Y) - circleTarget).Length() > 0.00001f)
        {
            var q = new Vector2(scale.X / circleTarget.X / HoleShrink, scale.Y / circleTarget.Y / HoleShrink);
            circleGo.Transform.LocalScale = q.Length() >= 1f
                ? new Vector3(q.X * circleTarget.X, q.Y * circleTarget.Y, 0f)
                : new Vector3(circleTarget.X, circleTarget.Y, 0f);
            return false;
        }

        if (step.updateCirclePos && EngineObject.IsAlive(posTarget))
        {
            circleGo.Transform.Position = new Vector3(anchor + step.circleOffset, 0f);
        }

        return true;
    }

    /// <summary>
    /// Creates the gesture once, then moves it only if the step follows its anchor. An index
    /// outside the template list shows no gesture and doesn't hold the step back.
    /// </summary>
    private void PlaceGesture(TutorialData step, Vector2 anchor)
    {
        if (gestureGo is null)
        {
            if (step.gestureTemplateIndex < 0 || step.gestureTemplateIndex >= gestureTemplates.Count)
            {
                return;
            }

            gestureGo = EngineObject.Instantiate(gestureTemplates[step.gestureTemplateIndex], Transform);
            gestureGo.SetActive(true);
            var group = gestureGo.GetComponent<SortingGroup>() ?? gestureGo.AddComponent<SortingGroup>();
            group.SortingLayerName = TutorialLayers.Mask;
            group.SortingOrder = HoleFrontOrder;
            gestureGo.Transform.Position = new Vector3(anchor + step.gestureOffset, 0f);
            gestureGo.Transform.EulerAngles = step.gestureRotation;
        }
        else if (step.updateGesturePos && EngineObject.IsAlive(posTarget))
        {
            gestureGo.Transform.Position = new Vector3(anchor + step.gestureOffset, 0f);
        }
    }

    private void PlaceText(TutorialData step, Vector2 anchor)
    {
        if (textGo is null)
        {
            if (UiTextTemplate is null || canvasRoot is null)
            {
                return;
            }

            textGo = EngineObject.Instantiate(UiTextTemplate, canvasRoot);
            textGo.SetActive(true);
            if (textGo.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            {
                label.Text = step.descText.ToLocalizeString();
            }

            MoveText(textGo, anchor, step.textOffset);
        }
        else if (step.updateTextPos && EngineObject.IsAlive(posTarget))
        {
            MoveText(textGo, anchor, step.textOffset);
        }
    }

    /// <summary>
    /// Puts the text at the anchor plus its offset (the canvas counts in screen pixels); where that would run off the
    /// top or bottom of the screen the offset is mirrored to the anchor's other side, and the text is kept whole on it.
    /// </summary>
    private static void MoveText(SceneObject text, Vector2 anchor, Vector2 offset)
    {
        if (WorldCamera is not { } camera)
        {
            return;
        }

        Place(offset);
        if (text.Transform is not RectTransform rect || rect.RootCanvasRect() is not { } whole)
        {
            return;
        }

        var bounds = new Rect(whole.X + TextMargin, whole.Y + TextMargin, whole.Width - (2 * TextMargin), whole.Height - (2 * TextMargin));

        // On the first call the label was only just filled, so the layout is rebuilt now;
        // otherwise the rectangle read next could still have the old size.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        var shown = rect.WorldRect;
        if (shown.YMax > bounds.YMax || shown.Y < bounds.Y)
        {
            Place(offset with { Y = -offset.Y });
            shown = rect.WorldRect;
        }

        // Each axis is pushed in by its overrun. On a canvas 1080 wide the allowed span is 24 to
        // 1056: a left edge at 10 gives +14, a right edge at 1100 gives -44, and text inside gives
        // 0.
        var dx = Math.Max(0f, bounds.X - shown.X) - Math.Max(0f, shown.XMax - bounds.XMax);
        var dy = Math.Max(0f, bounds.Y - shown.Y) - Math.Max(0f, shown.YMax - bounds.YMax);
        text.Transform.Position += new Vector3(dx, dy, 0f);

        void Place(Vector2 by)
        {
            var screen = camera.WorldToScreenPoint(new Vector3(anchor + by, 0f));
            text.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }
    }

    /// <summary>
    /// Where an object is in the world and how large it shows: a UI element by its rectangle (screen pixels, brought
    /// into the world through the camera), a scene object by its sprite or collider.
    /// </summary>
    private static (Vector2 Centre, float Size) WorldShape(SceneObject target)
    {
        if (target.Transform is RectTransform rect)
        {
            var r = rect.WorldRect;
            if (WorldCamera is { } camera)
            {
                var min = camera.ScreenToWorldPoint(new Vector3(r.X, r.Y, 0f));
                var max = camera.ScreenToWorldPoint(new Vector3(r.XMax, r.YMax, 0f));
                return (new Vector2((min.X + max.X) / 2f, (min.Y + max.Y) / 2f), MathF.Max(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y)));
            }

            return (new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)), MathF.Max(r.Width, r.Height));
        }

        Bounds? bounds = target.GetComponent<SpriteRenderer>() is { Sprite: not null } sprite ? sprite.Bounds
            : target.GetComponent<Collider2D>() is { } collider ? collider.Bounds
            : null;
        if (bounds is { } b)
        {
            var size = b.Max - b.Min;
            return (new Vector2((b.Min.X + b.Max.X) / 2f, (b.Min.Y + b.Max.Y) / 2f), MathF.Max(size.X, size.Y));
        }

        // Size 0 tells ResolveAnchor there is nothing to fit, so the authored scale is used.
        var p = target.Transform.Position;
        return (new Vector2(p.X, p.Y), 0f);
    }

    private static Camera? WorldCamera => SceneReferenceController.SceneCamera ?? Camera.Main;
}

internal static class TutorialRectExtensions
{
    /// <summary>The screen area of the root canvas above this element, if it sits under one.</summary>
    public static Rect? RootCanvasRect(this RectTransform rect)
    {
        // The search starts at the parent, so a canvas on the element itself doesn't count, and
        // nested canvases are passed over until the root one.
        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
            {
                return canvas.RectTransform.WorldRect;
            }
        }

        return null;
    }
}
