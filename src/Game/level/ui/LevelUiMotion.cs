using System.Numerics;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Level;

/// <summary>Small pieces the level's UI animations share: waiting for a tween, fades, and distances in UI space.</summary>
internal static class LevelUiMotion
{
    /// <summary>Plays the tween and completes when it has had its time.</summary>
    public static async Task Play(Tween tween)
    {
        var stream = tween switch
        {
            Sequence sequence => sequence.AsObservable(),
            Tweener<float> f => f.AsObservable(),
            Tweener<Vector3> v => v.AsObservable(),
            _ => throw new ArgumentException($"No completion stream for a {tween.GetType().Name}.", nameof(tween)),
        };
        await stream.DefaultIfEmpty();
    }

    public static Tweener<float> Fade(CanvasGroup group, float alpha, float seconds) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, seconds);

    public static Tweener<float> Fade(SpriteRenderer renderer, float alpha, float seconds) =>
        Tween.To(() => renderer.Color.A, a => renderer.Color = renderer.Color with { A = a }, alpha, seconds);

    public static Tweener<float> Fade(Graphic graphic, float alpha, float seconds) =>
        Tween.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, seconds);

    /// <summary>Fades alpha 0 to 1 over the time with the object activated first, as the level's buttons appear.</summary>
    public static Task FadeIn(SceneObject obj, CanvasGroup? group, float seconds, object target)
    {
        if (group is null)
        {
            obj.SetActive(true);
            return Task.CompletedTask;
        }

        TweenRunner.Default.Kill(target);
        group.Alpha = 0f;
        obj.SetActive(true);
        return Play(Fade(group, 1f, seconds).SetTarget(target));
    }

    /// <summary>
    /// The screen's width in the world space of <paramref name="transform"/>. Under an overlay canvas that space is
    /// pixels, not the camera's units, so the camera alone would move UI by a few pixels instead of a screen.
    /// </summary>
    public static float ScreenWidthAt(Transform transform)
    {
        if (CanvasOf(transform) is { } canvas)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            ((RectTransform)canvas.Transform).GetWorldCorners(corners);
            return corners[2].X - corners[0].X;
        }

        return CameraScreenSize().X;
    }

    /// <summary><paramref name="units"/> of the main camera's world expressed in the world space of <paramref name="transform"/>.</summary>
    public static float CameraUnitsAt(Transform transform, float units)
    {
        if (CanvasOf(transform) is not { } canvas)
        {
            return units;
        }

        var camera = CameraScreenSize();
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)canvas.Transform).GetWorldCorners(corners);
        var height = corners[1].Y - corners[0].Y;
        return camera.Y > 0f ? units * height / camera.Y : units;
    }

    private static Canvas? CanvasOf(Transform transform)
    {
        var canvas = transform.GetComponentInParent<Canvas>(includeInactive: true);
        return canvas?.RootCanvas is { Transform: RectTransform } root ? root : null;
    }

    private static Vector2 CameraScreenSize()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return new Vector2(Engine.Platform.Screen.Width, Engine.Platform.Screen.Height);
        }

        var extents = camera.HalfExtents;
        return extents * 2f;
    }
}
