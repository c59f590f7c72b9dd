using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.UI;

/// <summary>
/// Helpers of the level UI, the level list and the flow actions: moving objects a screen out of view, scroll-position
/// arithmetic, liveness tests, identifier strings and text paging.
/// </summary>
public static class MyHelper
{
    /// <summary>Reused for world-corner queries; main thread only.</summary>
    public static readonly Vector3[] corners = new Vector3[4];

    public enum Direction
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    /// <summary>A random 128-bit identifier in Base64 without "=" and "+"; the form of localization keys.</summary>
    public static string CreateGUIDString() =>
        Convert.ToBase64String(Guid.NewGuid().ToByteArray()).Replace("=", string.Empty, StringComparison.Ordinal).Replace("+", string.Empty, StringComparison.Ordinal);

    /// <summary>Splits <paramref name="origin"/> into pages that each fit the label's rectangle as the label lays text out.</summary>
    public static List<string> CutText(Label text, string origin)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(origin);
        var pages = new List<string>();
        var size = text.RectTransform.Rect.Size;
        var settings = new LabelSettings(
            text.FontSize, size.X, size.Y, text.Alignment, text.HorizontalOverflow, text.VerticalOverflow, text.RichText, text.LineSpacing);
        var layouter = text.Layouter ?? Label.DefaultLayouter;
        var layout = new LabelLayout();
        var remaining = origin;
        while (remaining.Length > 0)
        {
            layouter.Layout(remaining, settings, layout);

            // One past what shows, as the game's pages have always been cut.
            var take = Math.Min(remaining.Length, layout.VisibleCharCount + 1);
            pages.Add(remaining[..take]);
            remaining = remaining[take..];
        }

        return pages;
    }

    /// <summary>True for null and for destroyed engine objects; false for any other live value.</summary>
    public static bool IsNullOrDestroyed(object? obj) => obj switch
    {
        null => true,
        EngineObject engineObject => engineObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Moves the target at once one screen (as the main camera sees it) in the direction.</summary>
    public static void SetOutOfScene(Transform target, Direction dir)
    {
        ArgumentNullException.ThrowIfNull(target);
        var (width, height) = ScreenInWorld();
        target.Position += dir switch
        {
            Direction.Up => Vector3.UnitY * height,
            Direction.Down => -Vector3.UnitY * height,
            Direction.Left => -Vector3.UnitX * width,
            Direction.Right => Vector3.UnitX * width,
            _ => Vector3.Zero,
        };
    }

    /// <summary>
    /// A tween of the world position one screen in the direction, relative to where the target stands: out of view, or
    /// with <paramref name="setFrom"/> from there back to where it stands (into view).
    /// </summary>
    public static Tweener<float> MoveOutOfScene(Transform target, Direction dir, float duration, Ease ease, bool setFrom)
    {
        ArgumentNullException.ThrowIfNull(target);
        var (width, height) = ScreenInWorld();
        var tween = dir switch
        {
            Direction.Up => target.DOMoveY(height, duration),
            Direction.Down => target.DOMoveY(-height, duration),
            Direction.Left => target.DOMoveX(-width, duration),
            Direction.Right => target.DOMoveX(width, duration),
            _ => throw new ArgumentOutOfRangeException(nameof(dir), dir, "Only the four directions move an object out of the scene."),
        };
        tween.SetEase(ease);
        return setFrom ? tween.From(relative: true) : tween.SetRelative();
    }

    /// <summary>The bounds, in the target's space, of the source rectangle's world corners; empty at the origin without a source.</summary>
    public static Bounds TransformBoundsTo(RectTransform? source, Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (source is null || source.IsDestroyed)
        {
            return new Bounds(Vector3.Zero, Vector3.Zero);
        }

        source.GetWorldCorners(corners);
        var first = target.InverseTransformPoint(corners[0]);
        var bounds = new Bounds(first, Vector3.Zero);
        for (var i = 1; i < corners.Length; i++)
        {
            bounds = bounds.Encapsulate(target.InverseTransformPoint(corners[i]));
        }

        return bounds;
    }

    /// <summary>A distance in content units as a change of normalized scroll position on the axis (0 = x, 1 = y, 2 = z).</summary>
    public static float NormalizeScrollDistance(ScrollRect scrollRect, int axis, float distance)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        var viewport = scrollRect.Viewport ?? scrollRect.RectTransform;
        var viewSize = viewport.Rect.Size;
        var contentSize = TransformBoundsTo(scrollRect.Content, viewport).Size;
        var hidden = Component(contentSize, axis) - Component(new Vector3(viewSize, 0f), axis);
        return distance / hidden;
    }

    /// <summary>The normalized scroll position on the axis that brings the target's centre to the viewport's centre.</summary>
    public static float GetNormalizedPosition(ScrollRect scrollRect, RectTransform target, Axis axis)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        var viewport = scrollRect.Viewport ?? scrollRect.RectTransform;
        var i = (int)axis;
        var targetCentre = Component(TransformBoundsTo(target, viewport).Center, i);
        var viewCentre = Component(new Vector3(viewport.Rect.Center, 0f), i);
        var current = Component(new Vector3(scrollRect.NormalizedPosition, 0f), i);
        return Math.Clamp(current - NormalizeScrollDistance(scrollRect, i, viewCentre - targetCentre), 0f, 1f);
    }

    private static (float Width, float Height) ScreenInWorld()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera to measure the screen with.");
        var low = camera.ScreenToWorldPoint(Vector3.Zero);
        var high = camera.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, 0f));
        return (high.X - low.X, high.Y - low.Y);
    }

    private static float Component(Vector3 value, int axis) => axis switch
    {
        0 => value.X,
        1 => value.Y,
        2 => value.Z,
        _ => throw new IndexOutOfRangeException("Invalid Vector3 index!"),
    };
}
