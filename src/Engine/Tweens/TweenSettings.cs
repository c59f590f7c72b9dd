namespace Tessamoor.Engine.Tweens;

/// <summary>Fluent settings; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the tween starts (and takes its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Number of loops, -1 for endless; the full duration is duration x loops.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.ApplyLoops(loops, loopType);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease, float overshoot = EaseCurves.DefaultOvershoot)
        where T : Tween
    {
        tween.ApplyEase(ease, overshoot);
        return tween;
    }

    /// <summary>A custom curve from progress in [0, 1] to eased progress.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.ApplyEase(curve);
        return tween;
    }

    /// <summary>With auto-kill off a completed tween stays alive, paused, to be rewound or restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Advance with the unscaled frame delta.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale)
        where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>The end value is an offset from the start value, resolved when the tween starts.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true)
    {
        tween.ApplyRelative(relative);
        return tween;
    }

    /// <summary>
    /// The duration given at creation is a speed in units per second; the real duration is
    /// distance / speed, taken when the tween starts. Ignored inside sequences.
    /// </summary>
    public static Tweener<TValue> SetSpeedBased<TValue>(this Tweener<TValue> tween, bool speedBased = true)
    {
        tween.ApplySpeedBased(speedBased);
        return tween;
    }
}
