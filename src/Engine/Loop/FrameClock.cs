namespace Tessamoor.Engine.Loop;

/// <summary>The frame's view of time. The host feeds it; nothing behind the loop reads the wall clock.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the loop started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up as the host measured them (headless: the sum of the given deltas).</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Number of the frame being run; 0 before the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>A long hitch (a debugger stop, a slow disk) is seen by game code as at most this many seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative.");
    }

    internal void Advance(float unscaledDelta, double realSecondsElapsed)
    {
        if (!(unscaledDelta >= 0f) || !float.IsFinite(unscaledDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), "A frame's delta must be finite and not negative.");
        }

        var clamped = Math.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        DeltaTime = clamped * _timeScale;
        UnscaledTime += clamped;
        Time += DeltaTime;
        RealTimeSinceStartup += Math.Max(0d, realSecondsElapsed);
    }
}
