using NVorbis;

namespace Tessamoor.Engine.Audio;

/// <summary>
/// Reads Ogg Vorbis files, what the game's music and voices ship as. A clip keeps the file's own bytes for the
/// backend to stream and knows its length from the headers, so loading one decodes nothing; <see cref="Decode"/>
/// gives the samples where they are needed (checks of the shipped sounds).
/// </summary>
public static class OggVorbisReader
{
    /// <summary>The first bytes of every Ogg page.</summary>
    public static ReadOnlySpan<byte> Magic => "OggS"u8;

    public static bool IsOgg(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Magic);

    /// <summary>The clip of a whole file: format and length from its headers, its bytes kept encoded.</summary>
    public static AudioClip ReadClip(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var (channels, frequency, frames) = ReadFormat(bytes, name);
        return new AudioClip(name, frames, channels, frequency, encodedOgg: bytes);
    }

    /// <summary>A file's clip with its samples decoded (checks of the shipped sounds; the game streams the file).</summary>
    public static AudioClip LoadDecoded(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var samples = Decode(File.ReadAllBytes(path), name, out var channels, out var frequency);
        return AudioClip.FromSamples(name, samples, channels, frequency);
    }

    /// <summary>Interleaved 16-bit samples of the whole file.</summary>
    public static short[] Decode(byte[] bytes, string name, out int channels, out int frequency)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            frequency = reader.SampleRate;
            var samples = new List<short>(checked((int)Math.Max(0, reader.TotalSamples * channels)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    samples.Add((short)Math.Clamp(MathF.Round(buffer[i] * 32767f), short.MinValue, short.MaxValue));
                }
            }

            return [.. samples];
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or EndOfStreamException or IndexOutOfRangeException or OverflowException)
        {
            throw new AudioFormatException($"{name}: not a readable Ogg Vorbis file ({ex.Message}).", ex);
        }
    }

    private static (int Channels, int Frequency, long Frames) ReadFormat(byte[] bytes, string name)
    {
        if (!IsOgg(bytes))
        {
            throw new AudioFormatException($"{name}: not an Ogg file.");
        }

        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var frames = reader.TotalSamples;
            if (reader.Channels is < 1 or > 8 || reader.SampleRate is < 1 or > 384_000 || frames < 0)
            {
                throw new AudioFormatException($"{name}: {reader.Channels} channels at {reader.SampleRate} Hz over {frames} frames is not a playable sound.");
            }

            return (reader.Channels, reader.SampleRate, frames);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or EndOfStreamException or IndexOutOfRangeException or OverflowException)
        {
            throw new AudioFormatException($"{name}: not a readable Ogg Vorbis file ({ex.Message}).", ex);
        }
    }
}
