/*
 * Plays the background music on one channel and fades it between clips. Playing starts the new
 * clip at once under a fade-in, while switching chains a fade-out, a pause and a fade-in. The
 * running step is held in _musicChange, and storing the next step there ends the one before. Fades
 * move only _musicLevel; the channel's volume is worked out from that level, the mute and the
 * player's music volume.
 */
using System.Reactive.Disposables;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Settings;

namespace Tessamoor.Game.Sound;

public sealed partial class SoundManager
{
    public sealed partial class SoundPlayer
    {
        private const float FadeSeconds = 1f;
        private const float SwitchPauseSeconds = 1f;

        // The fades move this level; the mute decides whether it is heard, so muting during a fade stays silent.
        private float _musicLevel = 1f;
        private bool _musicMuted;
        private AudioClip? _musicClip;

        /// <summary>The music playing, or the music a running change leads to.</summary>
        public AudioClip? MusicClip => _musicClip;

        public void PlayBackgroundMusic(long id) => PlayBackgroundMusic(ClipOf(id));

        public void PlayBackgroundMusic(AudioClip? ac)
        {
            if (ac is null || _background is null)
            {
                return;
            }

            _musicClip = ac;
            _background.Clip = ac;
            FadeIn(TweenRunner.Default.DefaultEase);
            _background.Play();
        }

        public void SwitchBackgroundMusic(long id) => SwitchBackgroundMusic(ClipOf(id));

        /// <summary>Fades out, changes the clip, and after a pause starts it fading in. A newer change replaces a running one.</summary>
        public void SwitchBackgroundMusic(AudioClip? sound)
        {
            if (sound is null || _background is null)
            {
                return;
            }

            // Set before the fade so that ChangeMusic, asked for the same clip meanwhile, finds it
            // here and does not start the change over.
            _musicClip = sound;
            var fadeOut = FadeTo(0f, Ease.Linear);
            fadeOut.OnComplete(() =>
            {
                _background.Clip = sound;
                // The wait takes the fade's place in _musicChange, so a newer play or switch
                // during the silence cancels it and this callback cannot restart the channel late.
                _musicChange.Disposable = FrameStreams.Timer(SwitchPauseSeconds).Subscribe(_ =>
                {
                    _background.Play();
                    FadeIn(Ease.Linear);
                });
            });
        }

        public void PauseBackgroundMusic() => _background?.Pause();

        /// <summary>Continues paused music where it stopped; otherwise plays the channel.</summary>
        public void ResumeBackgroundMusic()
        {
            if (_background is null)
            {
                return;
            }

            if (_background.IsPaused)
            {
                _background.UnPause();
            }
            else
            {
                _background.Play();
            }
        }

        private void FadeIn(Ease ease)
        {
            // FadeTo starts from the current level, so without this reset a level already at 1
            // would have nothing to fade.
            SetMusicLevel(0f);
            FadeTo(1f, ease);
        }

        private Tweener<float> FadeTo(float level, Ease ease)
        {
            var fade = Tween.To(() => _musicLevel, SetMusicLevel, level, FadeSeconds).SetEase(ease).SetTarget(_background);
            // This also runs when the next step replaces a fade that has already ended, hence the
            // check before killing it.
            _musicChange.Disposable = Disposable.Create(() =>
            {
                if (fade.IsActive)
                {
                    fade.Kill();
                }
            });
            return fade;
        }

        private void OnMusicMuteChanged(bool muted)
        {
            _musicMuted = muted;
            ApplyMusicVolume();
        }

        private void SetMusicLevel(float level)
        {
            _musicLevel = level;
            ApplyMusicVolume();
        }

        /// <summary>
        /// At level 0.5 and a music volume of 60 the channel gets 0.5 * 60 / 100 = 0.3.
        /// </summary>
        private void ApplyMusicVolume()
        {
            if (_background is not null)
            {
                _background.Volume = _musicMuted ? 0f : _musicLevel * PlayerSettings.MusicVolume / PlayerSettings.MaxVolume;
            }
        }
    }
}
