namespace Tessamoor.Engine.Audio;

/// <summary>One sounding clip of a source: the model's own play position and the backend's voice for it.</summary>
internal sealed class AudioVoiceState(AudioClip clip, IAudioBackend backend, AudioVoice voice, float volumeScale, long startFrame)
{
    public AudioClip Clip { get; } = clip;

    public IAudioBackend Backend { get; } = backend;

    public AudioVoice Voice { get; } = voice;

    public float VolumeScale { get; } = volumeScale;

    /// <summary>The frame it started in; time moves from the next frame on.</summary>
    public long StartFrame { get; } = startFrame;

    public double Time { get; set; }

    public bool Paused { get; set; }
}
