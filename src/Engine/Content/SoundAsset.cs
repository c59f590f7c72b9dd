using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>A WAV sound as loaded headless: its format, length and file bytes; the sound model makes a clip of it.</summary>
public sealed class SoundAsset : EngineObject
{
    internal SoundAsset(string key, int channels, int sampleRate, int bitsPerSample, long sampleFrames, ReadOnlyMemory<byte> bytes)
    {
        Key = key;
        Name = Path.GetFileNameWithoutExtension(key);
        Channels = channels;
        SampleRate = sampleRate;
        BitsPerSample = bitsPerSample;
        SampleFrames = sampleFrames;
        Bytes = bytes;
    }

    public string Key { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int BitsPerSample { get; }

    public long SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate == 0 ? 0f : (float)((double)SampleFrames / SampleRate);

    public ReadOnlyMemory<byte> Bytes { get; }

    protected internal override void DestroyNow() => MarkDestroyed();
}
