using System.Numerics;
using Tessamoor.Engine.Tweens.Values;
using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Tweens;

public abstract partial class Tween
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => To(getter, setter, endValue, duration, FloatOps.Instance);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => To(getter, setter, endValue, duration, IntOps.Instance);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => To(getter, setter, endValue, duration, Vector2Ops.Instance);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => To(getter, setter, endValue, duration, Vector3Ops.Instance);

    /// <summary>Four components, also (r, g, b, a) colours.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
        => To(getter, setter, endValue, duration, Vector4Ops.Instance);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => To(getter, setter, endValue, duration, ColorOps.Instance);

    /// <summary>
    /// Types <paramref name="endValue"/> in: its visible characters appear one by one, rich-text tags
    /// whole. As a speed-based tween the speed is in characters per second.
    /// </summary>
    public static Tweener<string> To(Func<string> getter, Action<string> setter, string endValue, float duration, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(endValue);
        return To(getter, setter, endValue, duration, new TextTypingOps(richText));
    }

    /// <summary>Any value type, given its arithmetic.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, IValueOps<T> ops)
        => new(TweenRunner.Default, getter, setter, endValue, duration, ops);

    public static Sequence Sequence() => new(TweenRunner.Default);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        return new Sequence(TweenRunner.Default)
            .AppendInterval(delay)
            .AppendCallback(callback)
            .SetUpdate(ignoreTimeScale);
    }
}
