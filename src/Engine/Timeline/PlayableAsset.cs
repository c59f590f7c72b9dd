namespace Tessamoor.Engine.Timeline;

/// <summary>What a clip holds: authored data that makes one fresh behaviour each time a player builds its timeline.</summary>
public abstract class PlayableAsset
{
    public abstract PlayableBehaviour CreatePlayable(TimelinePlayer owner);
}
