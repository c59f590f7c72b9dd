using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Engine.Timeline;

/// <summary>
/// Plays a timeline on the objects bound to its tracks, with game time, once per frame after Update. Time moves from the
/// frame after <see cref="Play"/> on; the moment it starts at is evaluated at once. <see cref="Stopped"/> is raised when
/// playback ends: at the end with <see cref="TimelineWrapMode.None"/>, on <see cref="Stop"/>, or when the player is destroyed.
/// </summary>
public sealed class TimelinePlayer : Behaviour, IGameTimePlayer
{
    private const int MaxWrapsPerFrame = 8;

    [SerializeField] private TimelineAsset? _playableAsset;
#pragma warning disable IDE0044 // Copies of a template get their own list written by the cloner, which skips readonly fields.
    [SerializeField] private List<TrackBinding> _bindings = [];
#pragma warning restore IDE0044
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private TimelineWrapMode _wrapMode = TimelineWrapMode.None;
    [SerializeField] private double _initialTime;

    private readonly Broadcaster<TimelinePlayer> _stoppedStream = new("timeline stopped");
    private TimelineInstance? _instance;
    private double _time;
    private long _heldFrame = -1;
    private bool _jumped;

    public event Action<TimelinePlayer>? Played;

    public event Action<TimelinePlayer>? Paused;

    public event Action<TimelinePlayer>? Stopped;

    public TimelineAsset? PlayableAsset
    {
        get => _playableAsset;
        set
        {
            if (ReferenceEquals(_playableAsset, value))
            {
                return;
            }

            Stop();
            _playableAsset = value;
        }
    }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public TimelineWrapMode WrapMode
    {
        get => _wrapMode;
        set => _wrapMode = value;
    }

    /// <summary>Where <see cref="Play"/> starts from a stop, and where time returns when playback stops.</summary>
    public double InitialTime
    {
        get => _initialTime;
        set => _initialTime = TimelineClip.CheckTime(value, nameof(InitialTime));
    }

    public TimelinePlayState State { get; private set; }

    public double Duration => _playableAsset?.Duration ?? 0;

    /// <summary>The playback position. Setting it jumps: clips between the old and new time are not crossed.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = TimelineClip.CheckTime(value, nameof(Time));
            _jumped = true;
        }
    }

    /// <summary>Raised with the player each time playback stops; completes when the player is destroyed.</summary>
    public IObservable<TimelinePlayer> StoppedAsObservable() => _stoppedStream;

    /// <summary>Gives a track its object. Read when playback starts.</summary>
    public void SetBinding(TrackAsset track, EngineObject? target)
    {
        ArgumentNullException.ThrowIfNull(track);
        var existing = _bindings.Find(b => ReferenceEquals(b.Track, track));
        if (existing is null)
        {
            _bindings.Add(new TrackBinding { Track = track, Target = target });
        }
        else
        {
            existing.Target = target;
        }
    }

    /// <summary>The object given to the track, by the track itself or, for a track of a timeline file, by its name.</summary>
    public EngineObject? GetBinding(TrackAsset track) =>
        (_bindings.Find(b => ReferenceEquals(b.Track, track)) ?? _bindings.Find(b => b.Binds(track)))?.Target;

    /// <summary>Starts from <see cref="InitialTime"/> when stopped; resumes when paused; nothing while playing.</summary>
    public void Play()
    {
        switch (State)
        {
            case TimelinePlayState.Playing:
                return;
            case TimelinePlayState.Paused:
                Resume();
                return;
        }

        if (_playableAsset is null)
        {
            Log.Warning($"Timeline player on {Name} has no timeline to play.", this);
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Timeline player on {Name} is not active and cannot play.", this);
            return;
        }

        if (_instance is null)
        {
            _time = _initialTime;
            EnsureInstance();
        }

        State = TimelinePlayState.Playing;
        HoldThisFrame();
        EvaluateNow(0);
        Raise(Played);
    }

    public void Pause()
    {
        if (State != TimelinePlayState.Playing)
        {
            return;
        }

        State = TimelinePlayState.Paused;
        _instance?.Pause();
        Raise(Paused);
    }

    public void Resume()
    {
        if (State != TimelinePlayState.Paused)
        {
            return;
        }

        State = TimelinePlayState.Playing;
        HoldThisFrame();
        _instance?.Resume();
        Raise(Played);
    }

    /// <summary>Ends every running clip and returns to <see cref="InitialTime"/>; reports a stop when it was playing or paused.</summary>
    public void Stop()
    {
        var wasRunning = State != TimelinePlayState.Stopped;
        _instance?.Stop(_time);
        _instance = null;
        State = TimelinePlayState.Stopped;
        _time = _initialTime;
        _jumped = false;
        if (wasRunning)
        {
            Raise(Stopped);
            _stoppedStream.Publish(this);
        }
    }

    /// <summary>Applies the timeline at the current time without moving it, also while stopped.</summary>
    public void Evaluate()
    {
        if (_playableAsset is null)
        {
            return;
        }

        EnsureInstance();
        EvaluateNow(0);
    }

    internal object? ResolveBinding(TrackAsset track)
    {
        var target = GetBinding(track);
        if (!IsAlive(target))
        {
            return null;
        }

        var wanted = track.BindingType;
        if (wanted is null || wanted.IsInstanceOfType(target))
        {
            return target;
        }

        if (target is SceneObject obj && typeof(Component).IsAssignableFrom(wanted))
        {
            foreach (var component in obj.Components)
            {
                if (wanted.IsInstanceOfType(component) && !component.IsDestroyed)
                {
                    return component;
                }
            }
        }
        else if (target is Component component && wanted == typeof(SceneObject))
        {
            return component.SceneObject;
        }

        Log.Warning($"Track {track.Name} wants a {wanted.Name} but is bound to {target}; it plays unbound.", this);
        return null;
    }

    void IGameTimePlayer.Tick(float deltaTime, long frame) => Tick(deltaTime, frame);

    internal void Tick(float delta, long frame)
    {
        if (State != TimelinePlayState.Playing || frame == _heldFrame || _instance is null)
        {
            return;
        }

        Advance(delta);
    }

    protected override void Awake()
    {
        // A player added by code wakes before its timeline is given; that is not a fault worth a warning.
        if (_playOnAwake && _playableAsset is not null)
        {
            Play();
        }
    }

    protected override void OnEnable() => GameTimeDriver<TimelinePlayer>.Current?.Add(this);

    protected override void OnDisable() => GameTimeDriver<TimelinePlayer>.Current?.Remove(this);

    protected override void OnDestroy()
    {
        Stop();
        _stoppedStream.CompleteAll();
    }

    private void EnsureInstance()
    {
        if (_instance is not null || _playableAsset is null)
        {
            return;
        }

        _instance = new TimelineInstance(this, _playableAsset);
        _instance.Start();
        _jumped = true;
    }

    private void HoldThisFrame() => _heldFrame = GameTimeDriver<TimelinePlayer>.Current?.FrameCount ?? -1;

    private void EvaluateNow(double delta)
    {
        var duration = _instance!.Duration;
        var holding = _wrapMode == TimelineWrapMode.Hold && _time >= duration;
        _instance.Sweep(_time, _time, delta, fromInclusive: _jumped, holdingEnd: holding);
        _jumped = false;
    }

    private void Advance(double delta)
    {
        var instance = _instance!;
        var duration = instance.Duration;
        var from = _time;
        var to = from + delta;
        var fromInclusive = _jumped;
        _jumped = false;

        if (to < duration)
        {
            _time = to;
            instance.Sweep(from, to, delta, fromInclusive, holdingEnd: false);
            return;
        }

        switch (_wrapMode)
        {
            case TimelineWrapMode.None:
                _time = duration;
                instance.Sweep(from, duration, delta, fromInclusive, holdingEnd: true);
                if (ReferenceEquals(_instance, instance))
                {
                    Stop();
                }

                return;
            case TimelineWrapMode.Loop when duration > 0:
                AdvanceLooping(instance, from, to, delta, fromInclusive);
                return;
            default:
                _time = duration;
                instance.Sweep(from, duration, delta, fromInclusive, holdingEnd: true);
                return;
        }
    }

    private void AdvanceLooping(TimelineInstance instance, double from, double to, double delta, bool fromInclusive)
    {
        var duration = instance.Duration;
        for (var wraps = 0; to >= duration; wraps++)
        {
            instance.Sweep(from, duration, delta, fromInclusive, holdingEnd: true);
            instance.EndAll(duration, stopping: false);
            if (!ReferenceEquals(_instance, instance) || State != TimelinePlayState.Playing)
            {
                return;
            }

            to -= duration;
            from = 0;
            fromInclusive = true;
            if (wraps == MaxWrapsPerFrame)
            {
                // A frame far longer than the timeline: skip the laps nobody could see.
                to %= duration;
            }
        }

        _time = to;
        instance.Sweep(0, to, delta, fromInclusive: true, holdingEnd: false);
    }

    private void Raise(Action<TimelinePlayer>? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<TimelinePlayer>)handler)(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this, "timeline event");
            }
        }
    }
}
