using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Audio;

/// <summary>
/// A sound asset: its format and length, and optionally its interleaved 16-bit samples. A clip loaded for its length only
/// (a catalogue listing, a headless run) carries no samples and still plays in the model.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly short[]? _samples;
    private readonly byte[]? _encodedOgg;

    public AudioClip(string name, long sampleFrames, int channels, int frequency, short[]? samples = null, byte[]? encodedOgg = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleFrames);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples is not null && samples.LongLength != sampleFrames * channels)
        {
            throw new ArgumentException($"Clip {name}: {samples.LongLength} samples do not make {sampleFrames} frames of {channels} channels.", nameof(samples));
        }

        Name = name;
        SampleFrames = sampleFrames;
        Channels = channels;
        Frequency = frequency;
        _samples = samples;
        _encodedOgg = encodedOgg;
    }

    /// <summary>Builds a clip from interleaved samples; the frame count follows from their number.</summary>
    public static AudioClip FromSamples(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip {name}: {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }

        return new AudioClip(name, samples.Length / channels, channels, frequency, samples);
    }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)SampleFrames / Frequency;

    public bool HasSamples => _samples is not null;

    /// <summary>The clip's Ogg Vorbis file, which the backend streams as it is; null for a clip of samples.</summary>
    public ReadOnlyMemory<byte>? EncodedOgg => _encodedOgg;

    /// <summary>The clip can be made audible: it has samples or a file to stream.</summary>
    public bool CanSound => _samples is not null || _encodedOgg is not null;

    /// <summary>Interleaved samples; empty when the clip was loaded without them.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    protected internal override void DestroyNow() => MarkDestroyed();
}
