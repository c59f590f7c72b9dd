using System.Numerics;
using System.Runtime.CompilerServices;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens.Values;

namespace Tessamoor.Engine.Tweens;

/// <summary>
/// Tween shortcuts on a transform; each tween has the transform as its target, so
/// <see cref="DOKill"/> or <see cref="TweenRunner.Kill"/> with the transform stops them all.
/// Rotations tween the Euler angles (degrees) as given, without taking the shortest way round.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration)
        => Tween.To(() => transform.Position, v => transform.Position = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration)
        => Tween.To(() => transform.Position.X, v => transform.Position = transform.Position with { X = v }, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration)
        => Tween.To(() => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration)
        => Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration)
        => Tween.To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, endValue, duration).SetTarget(transform);

    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration)
        => Tween.To(() => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration)
        => Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration)
        => transform.DOScale(new Vector3(endValue), duration);

    public static Tweener<Vector3> DOLocalRotate(this Transform transform, Vector3 endEulerAngles, float duration)
        => Tween.To(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, endEulerAngles, duration).SetTarget(transform);

    public static Tweener<Vector3> DORotate(this Transform transform, Vector3 endEulerAngles, float duration)
        => Tween.To(() => transform.EulerAngles, v => transform.EulerAngles = v, endEulerAngles, duration).SetTarget(transform);

    /// <summary>Swings the local scale by <paramref name="punch"/> and back to where it was, linear.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        return Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, Vector3.Zero, duration, new PunchOps(punch, vibrato, elasticity))
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetTarget(transform);
    }

    /// <summary>
    /// Shakes the world position by up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> jumps a second,
    /// fading out, and returns to where it was.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10)
    {
        var ops = new ShakeOps(strength, Math.Max(1, (int)(vibrato * MathF.Max(duration, 0.1f))), RuntimeHelpers.GetHashCode(transform));
        return Tween.To(() => transform.Position, v => transform.Position = v, Vector3.Zero, duration, ops)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetTarget(transform);
    }

    public static Tweener<Vector3> DOShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10)
        => transform.DOShakePosition(duration, new Vector3(strength, strength, 0f), vibrato);

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => TweenRunner.Default.Kill(transform, complete);
}
