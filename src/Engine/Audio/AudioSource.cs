using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Audio;

/// <summary>
/// Plays clips. Whether it is playing and where it is are decided here from the frame clock (unscaled), so they are
/// right without a sound device: a clip ends when its length has passed, a looping clip wraps, a paused one keeps its place.
/// One-shots play alongside the main clip on their own voices and count as playing too.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private bool _loop;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _mute;
    [SerializeField] private bool _playOnAwake = true;

    private readonly List<AudioVoiceState> _oneShots = [];
    private AudioVoiceState? _main;
    private double _startTime;

    internal bool Tracked;

    /// <summary>The main clip. Changing it while playing stops the main voice, as swapping a tape would.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            EndMain();
            _startTime = 0;
        }
    }

    // Hides only the engine-internal loop accessor, which is not visible outside the engine.
    public new bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main is not null)
            {
                // The backend learns the new mode by restarting at the model's position.
                Call(_main, (b, v) => b.Play(v, _main.Time, value));
                if (_main.Paused)
                {
                    Call(_main, (b, v) => b.Pause(v));
                }
            }
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            RefreshVolume();
        }
    }

    /// <summary>Playback speed; time moves this many seconds per second. Not negative.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 3f);
            ForEachVoice(static (source, state) => source.Call(state, source._pitch, static (b, v, pitch) => b.SetPitch(v, pitch)));
        }
    }

    /// <summary>Silences without stopping: time still moves.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshVolume();
        }
    }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>True while the main clip or a one-shot sounds; false when stopped, ended or paused.</summary>
    public bool IsPlaying => _main is { Paused: false } || _oneShots.Exists(s => !s.Paused);

    public bool IsPaused => _main is { Paused: true };

    /// <summary>Position of the main clip in seconds; set while stopped, it is where the next <see cref="Play"/> begins.</summary>
    public double Time
    {
        get => _main?.Time ?? _startTime;
        set
        {
            var length = _clip?.Length ?? 0;
            var position = Math.Clamp(double.IsFinite(value) ? value : 0, 0, length);
            if (_main is null)
            {
                _startTime = position;
                return;
            }

            _main.Time = position;
            Call(_main, (b, v) => b.Play(v, position, _loop));
            if (_main.Paused)
            {
                Call(_main, (b, v) => b.Pause(v));
            }
        }
    }

    /// <summary>Starts the main clip from the beginning (or from a position set while stopped); a paused clip restarts.</summary>
    public void Play()
    {
        if (!CanSound(nameof(Play)) || _clip is null)
        {
            return;
        }

        var start = _startTime;
        EndMain();
        _startTime = 0;
        _main = StartVoice(_clip, 1f, start, _loop);
    }

    /// <summary>Plays a clip once over whatever else sounds; Stop and Pause reach it too.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanSound(nameof(PlayOneShot)))
        {
            return;
        }

        var scale = Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 0f, 0f, 1f);
        _oneShots.Add(StartVoice(clip, scale, 0, loop: false));
    }

    public void Stop()
    {
        EndMain();
        _startTime = 0;
        foreach (var shot in _oneShots)
        {
            EndVoice(shot);
        }

        _oneShots.Clear();
        UntrackWhenSilent();
    }

    public void Pause()
    {
        ForEachVoice(static (source, state) =>
        {
            if (!state.Paused)
            {
                state.Paused = true;
                source.Call(state, static (b, v) => b.Pause(v));
            }
        });
    }

    public void UnPause()
    {
        ForEachVoice(static (source, state) =>
        {
            if (state.Paused)
            {
                state.Paused = false;
                source.Call(state, static (b, v) => b.Resume(v));
            }
        });
    }

    protected override void Awake()
    {
        if (_playOnAwake)
        {
            Play();
        }
    }

    // A source that is switched off falls silent, as its object would.
    protected override void OnDisable() => Stop();

    internal void AdvanceVoices(float delta, long frame)
    {
        var step = delta * (double)_pitch;
        if (_main is { Paused: false } main && main.StartFrame < frame)
        {
            main.Time += step;
            var length = main.Clip.Length;
            if (main.Time >= length)
            {
                if (_loop && length > 0)
                {
                    main.Time %= length;
                }
                else
                {
                    EndMain();
                }
            }
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.Paused || shot.StartFrame >= frame)
            {
                continue;
            }

            shot.Time += step;
            if (shot.Time >= shot.Clip.Length)
            {
                EndVoice(shot);
                _oneShots.RemoveAt(i);
            }
        }

        UntrackWhenSilent();
    }

    // Called on every frame of a fade: static callbacks and the value passed along, so nothing is allocated.
    internal void RefreshVolume() =>
        ForEachVoice(static (source, state) => source.Call(state, source.EffectiveVolume(state), static (b, v, volume) => b.SetVolume(v, volume)));

    private float EffectiveVolume(AudioVoiceState state)
    {
        var listener = AudioSystem.Current?.ListenerVolume ?? 1f;
        return _mute ? 0f : _volume * state.VolumeScale * listener;
    }

    private bool CanSound(string what)
    {
        if (IsActiveAndEnabled && AudioSystem.Current is not null)
        {
            return true;
        }

        Log.Warning($"Cannot {what}: the audio source on {Name} is not active.", this);
        return false;
    }

    private AudioVoiceState StartVoice(AudioClip clip, float volumeScale, double from, bool loop)
    {
        var system = AudioSystem.Current!;
        var backend = system.Backend;
        AudioVoice voice = default;
        try
        {
            voice = backend.CreateVoice(clip);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this, "audio backend");
        }

        var state = new AudioVoiceState(clip, backend, voice, volumeScale, system.FrameCount) { Time = from };
        Call(state, (b, v) => b.SetPitch(v, _pitch));
        Call(state, (b, v) => b.SetVolume(v, EffectiveVolume(state)));
        Call(state, (b, v) => b.Play(v, from, loop));
        system.Track(this);
        return state;
    }

    private void EndMain()
    {
        if (_main is not null)
        {
            EndVoice(_main);
            _main = null;
        }
    }

    private void EndVoice(AudioVoiceState state)
    {
        Call(state, (b, v) => b.Stop(v));
        Call(state, (b, v) => b.Release(v));
    }

    private void UntrackWhenSilent()
    {
        if (_main is null && _oneShots.Count == 0)
        {
            AudioSystem.Current?.Untrack(this);
        }
    }

    private void ForEachVoice(Action<AudioSource, AudioVoiceState> action)
    {
        if (_main is not null)
        {
            action(this, _main);
        }

        foreach (var shot in _oneShots)
        {
            action(this, shot);
        }
    }

    // A failing device must not change what the game sees.
    private void Call(AudioVoiceState state, Action<IAudioBackend, AudioVoice> call) =>
        Call(state, call, static (b, v, c) => c(b, v));

    private void Call<T>(AudioVoiceState state, T value, Action<IAudioBackend, AudioVoice, T> call)
    {
        try
        {
            call(state.Backend, state.Voice, value);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this, "audio backend");
        }
    }
}
