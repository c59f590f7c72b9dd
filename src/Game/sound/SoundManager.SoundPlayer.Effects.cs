/*
 * Plays effects and dialogue voices on a pool of channels that grows when none is idle. Each play
 * ends in Play, which picks a channel, marks it as voice or effect, sets its volume from that mark
 * and then starts it. Stopped channels stay in the pool for later sounds, and a change of the
 * effects mute sets their volumes again.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Sound;

public sealed partial class SoundManager
{
    public sealed partial class SoundPlayer
    {
        private const float EffectVolume = 0.7f;

        public void PlayEffectSound(long id, bool isLoop) => PlayEffectSound(ClipOf(id), isLoop);

        // Channels playing a voice follow the voices' volume; every other channel the effects'.
        private readonly HashSet<AudioSource> _voiceChannels = [];

        public void PlayEffectSound(AudioClip? sound, bool loop) => Play(sound, loop, voice: false);

        /// <summary>A dialogue line's voice: an effect channel at the voices' volume.</summary>
        public void PlayVoice(AudioClip? voice) => Play(voice, false, voice: true);

        private void Play(AudioClip? sound, bool loop, bool voice)
        {
            if (sound is null)
            {
                return;
            }

            // A sound still playing is not cut off: with two channels busy, a third is added and
            // kept for reuse.
            var channel = _sourceList.Find(source => !source.IsPlaying) ?? AddEffectChannel();
            if (voice)
            {
                _voiceChannels.Add(channel);
            }
            else
            {
                // A reused channel may still carry an earlier voice's mark, which would give this
                // effect the voices' volume and let it ignore the effects mute.
                _voiceChannels.Remove(channel);
            }

            ApplyEffectVolume(channel);
            channel.Loop = loop;
            channel.Clip = sound;
            channel.Play();
        }

        /// <summary>
        /// At a voices volume of 50 a voice channel gets 0.7 * 50 / 100 = 0.35; the effects mute
        /// does not touch it.
        /// </summary>
        private void ApplyEffectVolume(AudioSource channel)
        {
            channel.Volume = _voiceChannels.Contains(channel)
                ? EffectVolume * PlayerSettings.VoicesVolume / PlayerSettings.MaxVolume
                : StatsManager.GetBoolStatsValue(StatsType.ESMute) ? 0f : EffectVolume * PlayerSettings.EffectsVolume / PlayerSettings.MaxVolume;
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
                // Overlapping plays of one clip share the same object, so they all stop.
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
            // Lets a mute changed mid-sound reach a channel that is already playing.
            StatsManager.GetBoolStatsObserver(StatsType.ESMute).Subscribe(_ => ApplyEffectVolume(channel)).AddTo(channel);
            return channel;
        }
    }
}
