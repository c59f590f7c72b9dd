using Tessamoor.Engine.Timeline;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Level;

/// <summary>Plays one sound of the sound catalogue, by its id, on the effects channel when the clip begins.</summary>
public sealed class EffectSoundClip : PlayableAsset
{
    public long SoundId;

    public override PlayableBehaviour CreatePlayable(TimelinePlayer owner) => new Player(this);

    private sealed class Player(EffectSoundClip clip) : PlayableBehaviour
    {
        public override void OnBehaviourPlay(in PlayableFrame frame) => SoundManager.Instance?.PlayEffectSound(clip.SoundId, false);
    }
}
