namespace Tessamoor.Engine.Timeline;

/// <summary>A row of a timeline: clips in time, bound by each player to one object.</summary>
public abstract class TrackAsset
{
    private readonly List<TimelineClip> _clips = [];

    protected TrackAsset(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>A muted track does nothing when played.</summary>
    public bool Muted { get; set; }

    public IReadOnlyList<TimelineClip> Clips => _clips;

    /// <summary>The kind of object a binding must be (a scene object, a component type), or null for anything.</summary>
    public virtual Type? BindingType => null;

    /// <summary>Where the track's content ends.</summary>
    public virtual double End
    {
        get
        {
            var end = 0d;
            foreach (var clip in _clips)
            {
                end = Math.Max(end, clip.End);
            }

            return end;
        }
    }

    public TimelineClip CreateClip(PlayableAsset asset, double start, double duration, string? displayName = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!Accepts(asset))
        {
            throw new ArgumentException($"Track {Name} ({GetType().Name}) cannot hold a {asset.GetType().Name}.", nameof(asset));
        }

        var clip = new TimelineClip(this, asset, start, duration, displayName ?? asset.GetType().Name);
        _clips.Add(clip);
        return clip;
    }

    public bool RemoveClip(TimelineClip clip) => _clips.Remove(clip);

    protected virtual bool Accepts(PlayableAsset asset) => true;

    /// <summary>The clip a timeline file gets when it names no clip type; null when the track has no usual kind of clip.</summary>
    public virtual PlayableAsset? CreateDefaultClip() => null;

    /// <summary>Track-wide work for one playback; null when the clips' behaviours do everything.</summary>
    protected internal virtual TrackMixer? CreateMixer(object? binding, TimelinePlayer player) => null;

    public override string ToString() => $"{Name} ({GetType().Name}, {_clips.Count} clips)";
}
