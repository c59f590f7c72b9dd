namespace Tessamoor.Engine.Audio;

/// <summary>A voice the backend made for one clip; the model hands it back for every later call.</summary>
public readonly record struct AudioVoice(long Id);

/// <summary>
/// What makes the model audible. The model keeps the truth about time and playing state; a backend only follows it,
/// so a missing or failing device changes what is heard, never what the game sees.
/// </summary>
public interface IAudioBackend
{
    AudioVoice CreateVoice(AudioClip clip);

    void Play(AudioVoice voice, double fromSeconds, bool loop);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void Stop(AudioVoice voice);

    /// <summary>Effective gain 0..1 (source volume, mute and listener volume combined).</summary>
    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>The voice will not be used again.</summary>
    void Release(AudioVoice voice);

    /// <summary>The device's own play position, where it can tell; the model never depends on it.</summary>
    bool TryGetPosition(AudioVoice voice, out double seconds);
}
