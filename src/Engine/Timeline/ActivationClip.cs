namespace Tessamoor.Engine.Timeline;

/// <summary>The clip of an activation track: its presence is the whole message, the track does the work.</summary>
public sealed class ActivationClip : PlayableAsset
{
    public override PlayableBehaviour CreatePlayable(TimelinePlayer owner) => new Inert();

    private sealed class Inert : PlayableBehaviour;
}
