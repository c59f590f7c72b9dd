namespace Tessamoor.Engine.Timeline;

/// <summary>What a clip holds: authored data that makes one fresh behaviour each time a player builds its timeline.</summary>
public abstract class PlayableAsset
{
    public abstract PlayableBehaviour CreatePlayable(TimelinePlayer owner);

    /// <summary>How long the clip lasts when its track gives no length (a sound's own length); null when it has none.</summary>
    public virtual double? NaturalDuration => null;
}
