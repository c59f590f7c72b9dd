/*
 * Turns the audio model's calls into data that a test can compare, without making a sound. Voices
 * are numbered from 1 in order of creation, and that number ties the call list, the volumes and
 * the clip names together.
 */
using Tessamoor.Engine.Audio;

namespace Tessamoor.Engine.Tests.Audio;

/// <summary>Writes down every call the model makes, as "Op voice" lines, and the last volume each voice got.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private long _next;

    public List<string> Calls { get; } = [];

    public Dictionary<long, float> Volumes { get; } = [];

    public Dictionary<long, string> ClipOfVoice { get; } = [];

    public AudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new AudioVoice(++_next);
        ClipOfVoice[voice.Id] = clip.Name;
        Calls.Add($"Create {voice.Id} {clip.Name}");
        return voice;
    }

    public void Play(AudioVoice voice, double fromSeconds, bool loop) => Calls.Add($"Play {voice.Id} {fromSeconds:0.###} {(loop ? "loop" : "once")}");

    public void Pause(AudioVoice voice) => Calls.Add($"Pause {voice.Id}");

    public void Resume(AudioVoice voice) => Calls.Add($"Resume {voice.Id}");

    public void Stop(AudioVoice voice) => Calls.Add($"Stop {voice.Id}");

    /// <summary>
    /// Kept out of Calls, so exact call lists do not depend on volume updates; only the last value
    /// per voice remains.
    /// </summary>
    public void SetVolume(AudioVoice voice, float volume) => Volumes[voice.Id] = volume;

    public void SetPitch(AudioVoice voice, float pitch)
    {
    }

    public void Release(AudioVoice voice) => Calls.Add($"Release {voice.Id}");

    /// <summary>
    /// Reports no position, so a source has to count its time from the frames.
    /// </summary>
    public bool TryGetPosition(AudioVoice voice, out double seconds)
    {
        seconds = 0;
        return false;
    }
}
