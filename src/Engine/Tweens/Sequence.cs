namespace Tessamoor.Engine.Tweens;

/// <summary>
/// A timeline of nested tweens and callbacks, played, looped and eased as one tween (linear by default).
/// A nested tween's delay becomes part of its position. Nested tweens start lazily, when the
/// timeline first reaches them, so they take their start values then. Callbacks fire once each time
/// the timeline crosses them, in either direction, also within one huge step. Contents are fixed once the sequence starts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> items = [];
    private float lastInsertStart;
    private int lastLoop;
    private float lastLocal = float.NegativeInfinity;

    internal Sequence(TweenRunner runner)
        : base(runner)
    {
        ease = Ease.Linear;
    }

    /// <summary>Adds after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds at the start, moving everything else later by the tween's delay and length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Validate(tween);
        var span = tween.Delay + tween.Duration();
        Shift(span);
        return Insert(0f, tween);
    }

    /// <summary>Adds at the same position as the item added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastInsertStart, tween);

    public Sequence Insert(float atPosition, Tween tween)
    {
        Validate(tween);
        tween.Parent = this;
        var start = MathF.Max(0f, atPosition) + tween.Delay;
        tween.PrepareForSequence();
        AddItem(new SequenceItem(start, start + tween.Duration(), tween, null));
        lastInsertStart = start;
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        ThrowIfStarted();
        lastInsertStart = duration;
        duration += MathF.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        ThrowIfStarted();
        Shift(MathF.Max(0f, interval));
        lastInsertStart = 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        var at = MathF.Max(0f, atPosition);
        AddItem(new SequenceItem(at, at, null, callback));
        lastInsertStart = at;
        return this;
    }

    private protected override void OnStartup()
    {
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < items.Count; i++)
            items[i].Tween?.Discard();
    }

    private protected override void Evaluate(int loop, float loopPosition)
    {
        var raw = Progress(loopPosition);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            raw = 1f - raw;
        var local = Math.Clamp(EasedProgress(raw), 0f, 1f) * duration;
        var jump = IsSilent;
        var version = ControlVersion;
        if (loop != lastLoop)
        {
            // Restart loops begin afresh: the nested tweens go back silently and the callbacks at the
            // loop's edge are armed again.
            if (loopType != LoopType.Yoyo)
            {
                var forward = loop > lastLoop;
                JumpNested(toEnd: !forward);
                if (ControlChangedSince(version))
                    return;
                lastLocal = forward ? float.NegativeInfinity : float.PositiveInfinity;
            }

            lastLoop = loop;
        }

        if (!MoveNested(lastLocal, local, jump, version))
            return;

        // After a jump to the start (Rewind, Restart) callbacks at time 0 fire again on the next play.
        lastLocal = jump && local <= 0f ? float.NegativeInfinity : local;
    }

    private bool MoveNested(float from, float to, bool jump, int version)
    {
        if (to >= from)
        {
            for (var i = 0; i < items.Count; i++)
            {
                if (!MoveItem(items[i], from, to, jump) || ControlChangedSince(version))
                    return false;
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                if (!MoveItem(items[i], from, to, jump) || ControlChangedSince(version))
                    return false;
            }
        }

        return true;
    }

    private bool MoveItem(SequenceItem item, float from, float to, bool jump)
    {
        if (item.Callback is not null)
        {
            var crossed = to >= from ? from < item.Start && item.Start <= to : to <= item.Start && item.Start < from;
            if (crossed && !jump)
                Fire(item.Callback, "sequence");
            return true;
        }

        var tween = item.Tween!;
        if (to < item.Start)
        {
            if (tween.HasStarted && tween.Elapsed() > 0f)
                tween.SequenceMove(0f, jump);
            return true;
        }

        tween.SequenceMove(MathF.Min(to, item.End) - item.Start, jump);
        return true;
    }

    private void JumpNested(bool toEnd)
    {
        if (toEnd)
        {
            for (var i = 0; i < items.Count; i++)
                items[i].Tween?.SequenceMove(items[i].End - items[i].Start, jump: true);
            return;
        }

        for (var i = items.Count - 1; i >= 0; i--)
        {
            var tween = items[i].Tween;
            if (tween is not null && tween.HasStarted)
                tween.SequenceMove(0f, jump: true);
        }
    }

    private void AddItem(SequenceItem item)
    {
        // Stable: items at the same position keep the order they were added in.
        var index = items.Count;
        while (index > 0 && items[index - 1].Start > item.Start)
            index--;
        items.Insert(index, item);
        duration = MathF.Max(duration, item.End);
    }

    private void Shift(float amount)
    {
        for (var i = 0; i < items.Count; i++)
            items[i] = items[i] with { Start = items[i].Start + amount, End = items[i].End + amount };
        duration += amount;
    }

    private void Validate(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this))
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.IsActive || tween.Parent is not null || tween.HasStarted)
            throw new ArgumentException("Only a fresh tween, not yet started, killed or nested, can join a sequence.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("A nested tween needs a finite number of loops.", nameof(tween));
        if (!ReferenceEquals(tween.Runner, Runner))
            throw new ArgumentException("A nested tween must belong to the sequence's runner.", nameof(tween));
    }

    private void ThrowIfStarted()
    {
        if (HasStarted)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private readonly record struct SequenceItem(float Start, float End, Tween? Tween, Action? Callback);
}
