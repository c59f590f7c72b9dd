using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.App.Autoplay;

/// <summary>
/// What the bot sees: where an object is on the screen (its UI rectangle, or its collider's bounds through the
/// camera) and whether a tap there would land on it, asked of the event system's own ray casts.
/// </summary>
public sealed class BotEyes
{
    // Centre first, then a grid from the middle outwards, so a partly covered object is still found.
    private static readonly Vector2[] Samples = BuildSamples();

    private readonly List<RaycastResult> _hits = new(16);
    private readonly PointerEventData _probe = new();

    /// <summary>The object's rectangle in screen pixels (origin bottom-left); null when it has none or is hidden.</summary>
    public static Rect? ScreenRect(SceneObject? target)
    {
        if (!EngineObject.IsAlive(target) || !target!.ActiveInHierarchy)
        {
            return null;
        }

        if (target.Transform is RectTransform rect)
        {
            return rect.WorldRect;
        }

        if (target.GetComponent<Collider2D>() is not { Enabled: true } collider || WorldCamera() is not { } camera)
        {
            return null;
        }

        var bounds = collider.Bounds;
        var min = camera.WorldToScreenPoint(bounds.Min);
        var max = camera.WorldToScreenPoint(bounds.Max);
        return new Rect(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y), Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y));
    }

    /// <summary>
    /// A point on the screen where a tap reaches <paramref name="target"/> (or an object inside it) first, and, when
    /// given, also lies over <paramref name="within"/> (a level's window: taps outside it do not count).
    /// </summary>
    public Vector2? TapPoint(SceneObject? target, SceneObject? within = null)
    {
        if (ScreenRect(target) is not { } rect || EventSystem.Current is not { } events)
        {
            return null;
        }

        foreach (var sample in Samples)
        {
            var point = new Vector2(rect.X + (rect.Width * sample.X), rect.Y + (rect.Height * sample.Y));
            if (OnScreen(point) && FrontHit(events, point) is { } hit && hit.Transform.IsChildOf(target!.Transform) && (within is null || Over(within)))
            {
                return point;
            }
        }

        return null;
    }

    /// <summary>What a tap at this point would reach first; null for nothing.</summary>
    public SceneObject? FrontHit(Vector2 point) => EventSystem.Current is { } events ? FrontHit(events, point) : null;

    /// <summary>A point inside <paramref name="area"/> whose first hit is the area itself, not something on it.</summary>
    public Vector2? BarePoint(SceneObject? area)
    {
        if (ScreenRect(area) is not { } rect || EventSystem.Current is not { } events)
        {
            return null;
        }

        foreach (var sample in Samples)
        {
            var point = new Vector2(rect.X + (rect.Width * sample.X), rect.Y + (rect.Height * sample.Y));
            if (OnScreen(point) && FrontHit(events, point) == area)
            {
                return point;
            }
        }

        return null;
    }

    /// <summary>Every component of a type under the game's roots, hidden ones too.</summary>
    public static List<T> FindAll<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var root in new[] { SceneReferenceController.GameRoot, SceneReferenceController.GameUiRoot, SceneReferenceController.PanelUiRoot })
        {
            if (root is not null && EngineObject.IsAlive(root))
            {
                found.AddRange(root.SceneObject.GetComponentsInChildren<T>(includeInactive: true));
            }
        }

        return found;
    }

    /// <summary>The first object with this name under <paramref name="parent"/>, hidden ones too.</summary>
    public static SceneObject? Named(Component? parent, string name)
    {
        if (!EngineObject.IsAlive(parent))
        {
            return null;
        }

        foreach (var transform in parent!.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (transform.SceneObject.Name == name)
            {
                return transform.SceneObject;
            }
        }

        return null;
    }

    private static Camera? WorldCamera()
    {
        foreach (var caster in RaycasterRegistry.All)
        {
            if (caster is Physics2DRaycaster { IsActive: true, EventCamera: { } camera })
            {
                return camera;
            }
        }

        return SceneReferenceController.SceneCamera ?? Camera.Main;
    }

    private static bool OnScreen(Vector2 point) => point.X >= 0 && point.Y >= 0 && point.X < Screen.Width && point.Y < Screen.Height;

    private SceneObject? FrontHit(EventSystem events, Vector2 point)
    {
        _probe.Position = point;
        events.RaycastAll(_probe, _hits);
        return _hits.Count > 0 ? _hits[0].SceneObject : null;
    }

    private bool Over(SceneObject area)
    {
        foreach (var hit in _hits)
        {
            if (hit.SceneObject == area)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2[] BuildSamples()
    {
        var samples = new List<Vector2>();
        for (var i = 1; i <= 9; i++)
        {
            for (var j = 1; j <= 9; j++)
            {
                samples.Add(new Vector2(i / 10f, j / 10f));
            }
        }

        return [.. samples.OrderBy(s => Vector2.DistanceSquared(s, new Vector2(0.5f, 0.5f)))];
    }
}
