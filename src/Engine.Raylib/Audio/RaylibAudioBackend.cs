using System.Runtime.CompilerServices;
using Raylib_cs;
using Tessamoor.Engine.Audio;

namespace Tessamoor.Engine.Raylib.Audio;

/// <summary>
/// Makes the engine's sound model audible through raylib's audio device. Every voice is a
/// stream over the clip's Ogg file, or over its samples encoded once as WAV, so it can start anywhere and loop.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<long, Voice> _voices = [];
    // raylib reads the encoded clip in place while it streams, so the bytes live on the pinned heap.
    private readonly ConditionalWeakTable<AudioClip, byte[]> _encoded = new();
    /// <summary>
    /// Incremented before use, so the first voice gets id 1 and no released id is handed out again.
    /// </summary>
    private long _nextId;

    public AudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++_nextId;
        var voice = new Voice();
        if (clip.CanSound && clip.SampleFrames > 0)
        {
            var ogg = clip.EncodedOgg is not null;
            var wav = _encoded.GetValue(clip, Encode);
            voice.Music = RL.LoadMusicStreamFromMemory(ogg ? ".ogg" : ".wav", wav);
            voice.Valid = RL.IsMusicValid(voice.Music);
            voice.Wav = wav;
        }
        _voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Play(AudioVoice voice, double fromSeconds, bool loop)
    {
        if (!TryGet(voice, out var v))
            return;
        // Set on the stored struct, because Update later passes that same field to raylib, which
        // reads the flag when the stream reaches its end.
        v.Music.Looping = loop;
        RL.PlayMusicStream(v.Music);
        if (fromSeconds > 0)
            RL.SeekMusicStream(v.Music, (float)fromSeconds);
        v.Playing = true;
    }

    public void Pause(AudioVoice voice)
    {
        if (TryGet(voice, out var v))
        {
            RL.PauseMusicStream(v.Music);
            v.Playing = false;
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (TryGet(voice, out var v))
        {
            RL.ResumeMusicStream(v.Music);
            v.Playing = true;
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (TryGet(voice, out var v))
        {
            RL.StopMusicStream(v.Music);
            v.Playing = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (TryGet(voice, out var v))
            RL.SetMusicVolume(v.Music, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        // The floor keeps pitch above zero: 0 or a negative value becomes 0.01.
        if (TryGet(voice, out var v))
            RL.SetMusicPitch(v.Music, Math.Max(0.01f, pitch));
    }

    public void Release(AudioVoice voice)
    {
        if (!_voices.Remove(voice.Id, out var v) || !v.Valid)
            return;
        RL.StopMusicStream(v.Music);
        RL.UnloadMusicStream(v.Music);
    }

    public bool TryGetPosition(AudioVoice voice, out double seconds)
    {
        seconds = 0;
        if (!TryGet(voice, out var v))
            return false;
        seconds = RL.GetMusicTimePlayed(v.Music);
        return true;
    }

    /// <summary>Refills the playing streams; once per frame.</summary>
    public void Update()
    {
        foreach (var v in _voices.Values)
        {
            if (v.Playing && v.Valid)
                RL.UpdateMusicStream(v.Music);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            if (v.Valid)
                RL.UnloadMusicStream(v.Music);
        }
        _voices.Clear();
    }

    /// <summary>
    /// False for an unknown or released id as well as for a voice whose stream did not load, so
    /// callers need only this one check.
    /// </summary>
    private bool TryGet(AudioVoice voice, out Voice found) =>
        _voices.TryGetValue(voice.Id, out found!) && found.Valid;

    private static byte[] Encode(AudioClip clip)
    {
        // An Ogg file streams as it is (raylib decodes it as it plays); samples are wrapped as WAV.
        if (clip.EncodedOgg is { } ogg)
        {
            var copy = GC.AllocateUninitializedArray<byte>(ogg.Length, pinned: true);
            ogg.Span.CopyTo(copy);
            return copy;
        }

        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip.Samples, clip.Channels, clip.Frequency);
        var pinned = GC.AllocateUninitializedArray<byte>((int)stream.Length, pinned: true);
        stream.GetBuffer().AsSpan(0, pinned.Length).CopyTo(pinned);
        return pinned;
    }

    /// <summary>
    /// A class rather than a struct, so changes made through a looked-up voice reach the one in the
    /// table.
    /// </summary>
    private sealed class Voice
    {
        public Music Music;
        public bool Valid;
        public bool Playing;

        // Keeps the encoded clip alive as long as raylib streams from it.
        public byte[]? Wav;
    }
}
