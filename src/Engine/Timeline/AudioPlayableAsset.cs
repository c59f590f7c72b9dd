using Tessamoor.Engine.Audio;

namespace Tessamoor.Engine.Timeline;

/// <summary>A sound clip on an audio track: starts on the bound source when the clip begins and stops when it ends.</summary>
public sealed class AudioPlayableAsset : PlayableAsset
{
    // Fields, so that a timeline file fills them as it fills any authored record.
    public AudioClip? Clip;

    public bool Loop;

    public override double? NaturalDuration => Clip?.Length;

    public override PlayableBehaviour CreatePlayable(TimelinePlayer owner) => new Player(this);

    private sealed class Player(AudioPlayableAsset asset) : PlayableBehaviour
    {
        private AudioSource? _source;

        public override void OnBehaviourPlay(in PlayableFrame frame)
        {
            if (asset.Clip is null || frame.Binding is not AudioSource source)
            {
                return;
            }

            _source = source;
            source.Stop();
            source.Clip = asset.Clip;
            source.Loop = asset.Loop;
            // A clip joined part-way (a later start time) starts its sound part-way too.
            source.Time = asset.Loop && asset.Clip.Length > 0 ? frame.LocalTime % asset.Clip.Length : frame.LocalTime;
            source.Play();
        }

        public override void OnBehaviourPause(in PlayableFrame frame)
        {
            if (_source is not null && ReferenceEquals(_source.Clip, asset.Clip))
            {
                _source.Stop();
            }

            _source = null;
        }

        public override void OnPlayerPause() => _source?.Pause();

        public override void OnPlayerResume() => _source?.UnPause();
    }
}
