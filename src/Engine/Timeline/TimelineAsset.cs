using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Timeline;

/// <summary>An authored timeline: tracks and a duration, shared by every player that plays it.</summary>
public sealed class TimelineAsset : EngineObject
{
    private readonly List<TrackAsset> _tracks = [];
    private double? _fixedDuration;

    public TimelineAsset(string name = "Timeline")
    {
        Name = name;
    }

    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    /// <summary>Set to fix the length; null (the default) makes it end where the last track content ends.</summary>
    public double? FixedDuration
    {
        get => _fixedDuration;
        set => _fixedDuration = value is { } d ? TimelineClip.CheckTime(d, nameof(FixedDuration)) : null;
    }

    public double Duration
    {
        get
        {
            if (_fixedDuration is { } fixedDuration)
            {
                return fixedDuration;
            }

            var end = 0d;
            foreach (var track in _tracks)
            {
                end = Math.Max(end, track.End);
            }

            return end;
        }
    }

    public T AddTrack<T>(T track) where T : TrackAsset
    {
        ArgumentNullException.ThrowIfNull(track);
        if (_tracks.Contains(track))
        {
            throw new ArgumentException($"Track {track.Name} is already on timeline {Name}.", nameof(track));
        }

        _tracks.Add(track);
        return track;
    }

    public bool RemoveTrack(TrackAsset track) => _tracks.Remove(track);

    protected internal override void DestroyNow() => MarkDestroyed();
}
