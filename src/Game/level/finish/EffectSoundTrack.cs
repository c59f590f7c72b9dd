using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Level;

/// <summary>A timeline track of sound effects played by id through the sound manager, so they follow the effects mute.</summary>
public sealed class EffectSoundTrack(string name = "Effect Sound Track") : TrackAsset(name)
{
    protected override bool Accepts(PlayableAsset asset) => asset is EffectSoundClip;

    public override PlayableAsset CreateDefaultClip() => new EffectSoundClip();
}
