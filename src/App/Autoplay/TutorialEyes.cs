using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.App.Autoplay;

/// <summary>
/// What the bot sees through the tutorial's overlay: a point where the first thing under the dark overlay is the
/// object the step points at, which is what the overlay hands a tap on to.
/// </summary>
public sealed class TutorialEyes
{
    private static readonly Vector2[] Samples = [new(0.5f, 0.5f), new(0.4f, 0.5f), new(0.6f, 0.5f), new(0.5f, 0.4f), new(0.5f, 0.6f), new(0.3f, 0.3f), new(0.7f, 0.7f), new(0.3f, 0.7f), new(0.7f, 0.3f)];

    private readonly List<RaycastResult> _hits = new(16);
    private readonly PointerEventData _probe = new();

    /// <summary>
    /// A point on <paramref name="target"/> whose first hit under the overlay is an object the step lets taps through to
    /// (by its own or an ancestor's name, as the overlay judges it), over <paramref name="within"/> when it is part of the level.
    /// </summary>
    public Vector2? TapPoint(SceneObject target, IReadOnlyCollection<string> allowed, SceneObject? within)
    {
        if (BotEyes.ScreenRect(target) is not { } rect || EventSystem.Current is not { } events)
        {
            return null;
        }

        var inLevel = within is not null && target.Transform.IsChildOf(LevelRootScript()?.Transform ?? target.Transform) && target.Transform is not Engine.UI.RectTransform;
        foreach (var sample in Samples)
        {
            var point = new Vector2(rect.X + (rect.Width * sample.X), rect.Y + (rect.Height * sample.Y));
            if (point.X < 0 || point.Y < 0 || point.X >= Screen.Width || point.Y >= Screen.Height)
            {
                continue;
            }

            _probe.Position = point;
            events.RaycastAll(_probe, _hits);
            var behind = _hits.Select(h => h.SceneObject).FirstOrDefault(o => o is not null && o.Name != TutorialManager.BackgroundName);
            if (behind is not null && Allowed(behind, allowed) && (!inLevel || _hits.Any(h => h.SceneObject == within)))
            {
                return point;
            }
        }

        return null;
    }

    private static bool Allowed(SceneObject hit, IReadOnlyCollection<string> names)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (names.Contains(t.SceneObject.Name))
                return true;
        }

        return false;
    }

    private static SceneObject? LevelRootScript() => Game.Level.LevelRootScript.Instance?.SceneObject;
}
