using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Audio;

/// <summary>
/// The sound side of one game loop: the backend, the listener's volume, and the sources that have voices. Voices move
/// on with unscaled time at the start of every frame, before any behaviour looks at them.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameLoop _loop;
    private readonly List<AudioSource> _sounding = [];
    private readonly List<AudioSource> _batch = [];
    private IAudioBackend _backend = new NullAudioBackend();
    private float _listenerVolume = 1f;

    internal AudioSystem(GameLoop loop)
    {
        _loop = loop;
        loop.AddPhaseHandler(FramePhase.Clock, Advance);
    }

    public static AudioSystem Of(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Services.Audio;
    }

    /// <summary>The system of the running loop (see <see cref="LoopServices.Audio"/>), or null outside play.</summary>
    public static AudioSystem? Current => GameLoop.Current is { } loop ? Of(loop) : null;

    /// <summary>Voices created from now on use this backend; voices already made finish on the one that made them.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Gain applied to every source, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            var clamped = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (clamped == _listenerVolume)
            {
                return;
            }

            _listenerVolume = clamped;
            foreach (var source in _sounding)
            {
                source.RefreshVolume();
            }
        }
    }

    public int SoundingSourceCount => _sounding.Count;

    internal long FrameCount => _loop.Clock.FrameCount;

    internal void Track(AudioSource source)
    {
        if (!source.Tracked)
        {
            source.Tracked = true;
            _sounding.Add(source);
        }
    }

    internal void Untrack(AudioSource source)
    {
        if (source.Tracked)
        {
            source.Tracked = false;
            _sounding.Remove(source);
        }
    }

    private void Advance()
    {
        if (_sounding.Count == 0)
        {
            return;
        }

        // A source may stop, or start another, while it advances.
        _batch.AddRange(_sounding);
        var delta = _loop.Clock.UnscaledDeltaTime;
        var frame = _loop.Clock.FrameCount;
        foreach (var source in _batch)
        {
            source.AdvanceVoices(delta, frame);
        }

        _batch.Clear();
    }
}
