/*
 * Places one asset on a track by start, duration and an offset into the asset's own time.
 * Constructor and setters pass times through CheckTime, so a stored time is finite and not
 * negative, while End is computed on each read.
 */
namespace Tessamoor.Engine.Timeline;

/// <summary>A stretch of a track, [Start, End), carrying the asset that makes its behaviour.</summary>
public sealed class TimelineClip
{
    private double _start;
    private double _duration;

    internal TimelineClip(TrackAsset track, PlayableAsset asset, double start, double duration, string displayName)
    {
        Track = track;
        Asset = asset;
        // Assigned through the properties so that a bad time throws here.
        Start = start;
        Duration = duration;
        DisplayName = displayName;
    }

    public TrackAsset Track { get; }

    public PlayableAsset Asset { get; }

    public string DisplayName { get; set; }

    public double Start
    {
        get => _start;
        set => _start = CheckTime(value, nameof(Start));
    }

    public double Duration
    {
        get => _duration;
        set => _duration = CheckTime(value, nameof(Duration));
    }

    /// <summary>
    /// End itself is outside: a clip with start 1 and duration 2 covers 2.999 but not 3.
    /// </summary>
    public double End => _start + _duration;

    /// <summary>Seconds into the asset's own time at which the clip begins.</summary>
    public double ClipIn
    {
        get;
        set => field = CheckTime(value, nameof(ClipIn));
    }

    internal static double CheckTime(double value, string what) =>
        double.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(what, value, "Timeline times are finite and not negative.");

    public override string ToString() => $"{DisplayName} [{Start:0.###}, {End:0.###})";
}
