namespace Tessamoor.Engine.Timeline;

/// <summary>What a clip's behaviour is told with each callback.</summary>
public readonly record struct PlayableFrame(
    TimelinePlayer Player,
    TimelineClip Clip,
    object? Binding,
    double LocalTime,
    float Weight,
    double DeltaTime,
    bool PlayerStopping)
{
    public double Duration => Clip.Duration;
}
