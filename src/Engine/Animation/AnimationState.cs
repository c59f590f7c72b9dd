using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Animation;

/// <summary>
/// One clip on one <see cref="Animation"/>: where it stands, how fast and which way it runs (a negative
/// <see cref="speed"/> plays it backwards) and whether it plays. Setting the time takes effect at the next sample.
/// </summary>
public sealed class AnimationState
{
    private readonly BoundClip _bound = new();
    private float _time;
    private float _speed = 1f;

    internal AnimationState(AnimationClip clip, string name)
    {
        this.clip = clip;
        this.name = name;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds into the clip; beyond its length while looping.</summary>
    public float time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(time), value, "Time must be finite.");
    }

    /// <summary>The time as a fraction of the length: 0 at the start, 1 at the end (0 for an empty clip).</summary>
    public float normalizedTime
    {
        get => length > 0f ? _time / length : 0f;
        set => time = value * length;
    }

    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(speed), value, "Speed must be finite.");
    }

    public float length => clip.length;

    public AnimationWrapMode wrapMode { get; set; }

    public bool isPlaying { get; private set; }

    // The frame the state started in; time moves from the next one.
    internal long HeldFrame { get; private set; } = -1;

    internal void Start(long frame)
    {
        // Replaying a clip that ran out starts it over, in the direction it now runs.
        if (!isPlaying && wrapMode == AnimationWrapMode.Once && AtEnd)
        {
            _time = _speed < 0f ? length : 0f;
        }

        if (!isPlaying)
        {
            HeldFrame = frame;
        }

        isPlaying = true;
    }

    internal void Halt(bool rewind)
    {
        isPlaying = false;
        if (rewind)
        {
            _time = 0f;
        }
    }

    /// <summary>Moves time on and poses the tree; a clip played once stops at the end it reaches.</summary>
    internal void Advance(float delta, Transform root)
    {
        _time += delta * _speed;
        var finished = false;
        if (wrapMode is AnimationWrapMode.Once or AnimationWrapMode.ClampForever)
        {
            finished = wrapMode == AnimationWrapMode.Once && AtEnd;
            _time = Math.Clamp(_time, 0f, length);
        }

        Sample(root);
        if (finished)
        {
            isPlaying = false;
        }
    }

    internal void Sample(Transform root)
    {
        if (!_bound.IsCurrent(clip, root))
        {
            _bound.Bind(clip, root);
        }

        _bound.Apply(SampleTime());
    }

    private bool AtEnd => _speed < 0f ? _time <= 0f : _time >= length;

    private float SampleTime()
    {
        var len = length;
        if (len <= 0f)
        {
            return 0f;
        }

        switch (wrapMode)
        {
            case AnimationWrapMode.Loop:
                return PositiveModulo(_time, len);
            case AnimationWrapMode.PingPong:
                var p = PositiveModulo(_time, 2f * len);
                return p > len ? (2f * len) - p : p;
            default:
                return Math.Clamp(_time, 0f, len);
        }
    }

    private static float PositiveModulo(float value, float period)
    {
        var r = value % period;
        return r < 0f ? r + period : r;
    }
}
