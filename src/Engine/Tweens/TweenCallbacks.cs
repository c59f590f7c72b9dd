namespace Tessamoor.Engine.Tweens;

/// <summary>
/// Callback setters; each replaces the previous callback of its kind. A callback that throws is
/// logged and the tween carries on.
/// </summary>
public static class TweenCallbacks
{
    /// <summary>Once, the first time the tween starts (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>When the tween first starts and whenever it resumes from a pause.</summary>
    public static T OnPlay<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.PlayCallback = callback;
        return tween;
    }

    /// <summary>After every step that set a value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>At the end of every loop passed, in either direction, and at the very end.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>When the tween reaches its end playing forward (not when it reaches its start backwards).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Once, when the tween is killed (also automatically, after completing).</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    /// <summary>On Rewind, and when playing backwards reaches the start.</summary>
    public static T OnRewind<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.RewindCallback = callback;
        return tween;
    }
}
