/*
 * Accepts every call of the backend contract without producing sound, handing out voice ids and
 * reporting no device position.
 */
namespace Tessamoor.Engine.Audio;

/// <summary>Silence: the default when no sound device is present.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private long _nextVoice;

    /// <summary>
    /// Increment returns the new value, so ids run 1, 2, 3 and stay distinct even when voices are
    /// created on several threads.
    /// </summary>
    public AudioVoice CreateVoice(AudioClip clip) => new(Interlocked.Increment(ref _nextVoice));

    public void Play(AudioVoice voice, double fromSeconds, bool loop)
    {
    }

    public void Pause(AudioVoice voice)
    {
    }

    public void Resume(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice)
    {
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
    }

    public void Release(AudioVoice voice)
    {
    }

    public bool TryGetPosition(AudioVoice voice, out double seconds)
    {
        seconds = 0;
        return false;
    }
}
