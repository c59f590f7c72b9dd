namespace Tessamoor.Engine.Timeline;

/// <summary>
/// A track's own work on its bound object in one playback, for tracks whose effect is a state rather than clip events
/// (activation, keyframes). Made when playback starts, dropped when it stops.
/// </summary>
public abstract class TrackMixer
{
    public virtual void OnPlaybackStart()
    {
    }

    /// <summary>After the clip callbacks of an evaluation at <paramref name="time"/>.</summary>
    public abstract void Evaluate(double time, int activeClipCount);

    public virtual void OnPlaybackStop()
    {
    }
}
