/*
 * Plays and stops effect sounds on the pooled channels in _sourceList. Calls by number resolve the
 * clip through ClipOf and pass it to the overload that takes a clip, where null does nothing.
 * Playing reuses an idle channel or adds one, so the same clip can overlap itself.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Sound;

public sealed partial class SoundManager
{
    public sealed partial class SoundPlayer
    {
        private const float EffectVolume = 0.7f;

        public void PlayEffectSound(long id, bool isLoop) => PlayEffectSound(ClipOf(id), isLoop);

        public void PlayEffectSound(AudioClip? sound, bool loop)
        {
            if (sound is null)
            {
                return;
            }

            var channel = _sourceList.Find(source => !source.IsPlaying) ?? AddEffectChannel();
            channel.Loop = loop;
            channel.Clip = sound;
            channel.Play();
        }

        public void StopEffectSound(long id) => StopEffectSound(ClipOf(id));

        public void StopEffectSound(AudioClip? sound)
        {
            if (sound is null)
            {
                return;
            }

            foreach (var channel in _sourceList)
            {
                // Matches by reference, which works because SoundData keeps the clip it made; each
                // channel holding this clip stops, overlapping copies included.
                if (ReferenceEquals(channel.Clip, sound))
                {
                    channel.Stop();
                }
            }
        }

        public void StopAllEffectSound()
        {
            foreach (var channel in _sourceList)
            {
                if (channel.IsPlaying)
                {
                    channel.Stop();
                }
            }
        }

        private AudioSource AddEffectChannel()
        {
            var channel = SceneObject.AddComponent<AudioSource>();
            channel.PlayOnAwake = false;
            channel.Loop = false;
            _sourceList.Add(channel);
            // The observer sends the current mute value on subscribing, so a new channel has its
            // volume before its first Play.
            StatsManager.GetBoolStatsObserver(StatsType.ESMute).Subscribe(muted => channel.Volume = muted ? 0f : EffectVolume).AddTo(channel);
            return channel;
        }
    }
}
