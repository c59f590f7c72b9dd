using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Tweens;

/// <summary>Tweens one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly IValueOps<T> ops;
    private T startValue;
    private T endValue;
    private T change = default!;
    private bool valuesResolved;
    private bool relative;
    private bool speedBased;

    internal Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T endValue, float duration, IValueOps<T> ops)
        : base(runner)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(ops);
        this.getter = getter;
        this.setter = setter;
        this.ops = ops;
        this.endValue = endValue;
        startValue = endValue;
        this.duration = MathF.Max(0f, duration);
        ease = runner.DefaultEase;
    }

    /// <summary>Known once the tween has started (or after From).</summary>
    public T StartValue => startValue;

    public T EndValue => endValue;

    public bool IsRelative => relative;

    public bool IsSpeedBased => speedBased;

    /// <summary>
    /// Turns this into a from-tween at once: the value jumps to the end value given at creation
    /// (an offset from the current value when <paramref name="relative"/> or SetRelative) and animates back to the current value.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        ThrowIfResolved();
        var current = getter();
        startValue = relative || this.relative ? ops.Add(current, endValue) : endValue;
        endValue = current;
        ResolveFrom();
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/> instead of the value at start; the end value stays.</summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true)
    {
        ThrowIfResolved();
        startValue = fromValue;
        if (relative)
            endValue = ops.Add(fromValue, endValue);
        valuesResolved = true;
        relative = false;
        if (setImmediately)
            setter(startValue);
        return this;
    }

    internal void ApplyRelative(bool value) => relative = value;

    internal void ApplySpeedBased(bool value) => speedBased = value;

    internal override void PrepareForSequence()
    {
        base.PrepareForSequence();

        // A sequence needs every length up front.
        speedBased = false;
    }

    private protected override void OnStartup()
    {
        if (!valuesResolved)
        {
            startValue = getter();
            if (relative)
                endValue = ops.Add(startValue, endValue);
            valuesResolved = true;
        }

        if (speedBased)
        {
            var speed = duration;
            duration = speed > 0f ? ops.Distance(startValue, endValue) / speed : 0f;
        }

        if (loopType == LoopType.Incremental)
            change = ops.Subtract(endValue, startValue);
    }

    private protected override void Evaluate(int loop, float loopPosition)
    {
        var raw = Progress(loopPosition);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            raw = 1f - raw;
        var value = ops.Lerp(startValue, endValue, EasedProgress(raw));
        if (loopType == LoopType.Incremental && loop > 0)
            value = ops.Add(value, ops.Scale(change, loop));
        setter(value);
    }

    private void ResolveFrom()
    {
        valuesResolved = true;
        relative = false;
        setter(startValue);
    }

    private void ThrowIfResolved()
    {
        if (valuesResolved || HasStarted)
            throw new InvalidOperationException("From must be set before the tween starts.");
    }
}
