using System.Reactive.Disposables;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Sound;

public sealed partial class SoundManager
{
    /// <summary>
    /// One music channel and a pool of effect channels on one persistent object. The pool grows only when every
    /// channel is busy and never shrinks. Operations by number look the clip up in the catalogue; a number without a
    /// clip does nothing.
    /// </summary>
    public sealed partial class SoundPlayer : Behaviour
    {
        private readonly List<AudioSource> _sourceList = [];
        private readonly SerialDisposable _musicChange = new();
        private AudioSource? _background;

        internal AudioSource? MusicChannel => _background;

        internal IReadOnlyList<AudioSource> EffectChannels => _sourceList;

        protected override void Awake()
        {
            var background = SceneObject.AddComponent<AudioSource>();
            background.PlayOnAwake = false;
            background.Loop = true;
            _background = background;
            StatsManager.GetBoolStatsObserver(StatsType.BGMute).Subscribe(OnMusicMuteChanged).AddTo(background);
            _musicChange.AddTo(this);
            PlayerSettings.Changed += OnVolumesChanged;
        }

        protected override void OnDestroy() => PlayerSettings.Changed -= OnVolumesChanged;

        private void OnVolumesChanged()
        {
            ApplyMusicVolume();
            foreach (var channel in _sourceList)
            {
                ApplyEffectVolume(channel);
            }
        }

        private static AudioClip? ClipOf(long id) => instance?.GetClipFromId(id);
    }
}
