namespace Tessamoor.Engine.Tweens;

/// <summary>
/// A tween or a sequence: timing (delay, duration, loops), easing, playback control and callbacks.
/// Created playing; it starts on the next <see cref="TweenRunner.Tick"/>, which captures the start
/// value, fires OnStart and OnPlay and then already advances by that tick's delta.
/// Tweens nested in a sequence are driven by it: their own control methods do nothing.
/// </summary>
public abstract partial class Tween
{
    // Per-loop length in seconds; a speed-based tweener keeps its speed here until it starts.
    private protected float duration;
    private protected int loops = 1;
    private protected LoopType loopType;
    private protected Ease ease;

    private float delay;
    private float delayElapsed;
    private Func<float, float>? customEase;
    private float overshoot = EaseCurves.DefaultOvershoot;

    private int loopIndex;
    private float position;
    private bool valuesReady;
    private bool startFired;
    private bool playing = true;
    private bool backwards;
    private bool active = true;
    private bool complete;
    private bool lastMoveForward = true;
    private bool silent;

    // Bumped by every control that moves or ends the tween, so that a callback that calls one
    // stops the update that fired it from carrying on with stale state.
    private int controlVersion;

    private protected Tween(TweenRunner runner)
    {
        Runner = runner;
        runner.Add(this);
    }

    public object? Id { get; internal set; }

    public object? Target { get; internal set; }

    /// <summary>Start delay in seconds (inside a sequence it becomes part of the tween's position).</summary>
    public float Delay => delay;

    public int Loops => loops;

    public LoopType LoopType => loopType;

    /// <summary>False once killed; a killed tween ignores every control.</summary>
    public bool IsActive => active;

    public bool IsPlaying => active && playing;

    public bool IsComplete => complete;

    public bool IsBackwards => backwards;

    public bool AutoKill { get; internal set; } = true;

    public bool IgnoreTimeScale { get; internal set; }

    public int CompletedLoops => complete ? loops : loopIndex;

    internal TweenRunner Runner { get; }

    internal Sequence? Parent { get; set; }

    internal Action? StartCallback { get; set; }

    internal Action? PlayCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StepCompleteCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    internal Action? RewindCallback { get; set; }

    internal bool HasStarted => valuesReady || startFired;

    private protected bool IsSilent => silent;

    private protected int ControlVersion => controlVersion;

    private bool Controllable => active && Parent == null;

    private bool IsInfinite => loops < 0 && duration > 0f;

    // A zero-length tween plays its loops at once, even when they are endless.
    private int LastLoop => loops < 0 ? 0 : loops - 1;

    private bool IsAtEnd => !IsInfinite && loopIndex == LastLoop && position >= duration;

    /// <summary>Seconds per loop, or with every loop (positive infinity for endless loops). Excludes the delay.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
            return duration;
        if (duration <= 0f)
            return 0f;
        return loops < 0 ? float.PositiveInfinity : duration * loops;
    }

    /// <summary>Time played, from the start (excluding the delay) or from the start of the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        return includeLoops ? (loopIndex * duration) + position : position;
    }

    internal void ApplyDelay(float seconds) => delay = MathF.Max(0f, seconds);

    internal void ApplyLoops(int count, LoopType type)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
    }

    internal void ApplyEase(Ease value, float overshootAmount)
    {
        ease = value;
        overshoot = overshootAmount;
        customEase = null;
    }

    internal void ApplyEase(Func<float, float> curve) => customEase = curve;

    /// <summary>Taken when the tween first needs its values (first start, Rewind, From, Goto).</summary>
    private protected abstract void OnStartup();

    /// <summary>Applies the state at a loop index and a position within that loop.</summary>
    private protected abstract void Evaluate(int loop, float loopPosition);

    private protected virtual void OnKilled()
    {
    }

    /// <summary>Inside a sequence a tween's delay becomes part of its position.</summary>
    internal virtual void PrepareForSequence() => delay = 0f;

    private protected bool ControlChangedSince(int version) => version != controlVersion || !active;

    private protected float EasedProgress(float raw)
    {
        return customEase is null ? EaseCurves.Evaluate(ease, raw, overshoot) : customEase(raw);
    }

    private protected float Progress(float loopPosition)
    {
        if (duration > 0f)
            return loopPosition / duration;
        return lastMoveForward ? 1f : 0f;
    }

    private protected void Fire(Action? callback, string name)
    {
        if (callback is null || silent)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            TweenRunner.ReportError("A tween's " + name + " callback threw", ex);
        }
    }
}
