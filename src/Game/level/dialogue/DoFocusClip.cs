using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Level;

/// <summary>A clip of the focus track: when it begins, the level view glides onto the track's object.</summary>
public sealed class DoFocusClip : PlayableAsset
{
    public override PlayableBehaviour CreatePlayable(TimelinePlayer owner) => new DoFocusBehaviour();
}
