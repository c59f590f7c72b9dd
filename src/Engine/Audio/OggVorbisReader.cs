using System.Buffers.Binary;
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

    // The headers alone, read here rather than by the decoder: loads run on several workers at once, and this is all
    // a clip needs. The identification header gives channels and rate; the last page's granule position is the
    // number of sample frames.
    private static (int Channels, int Frequency, long Frames) ReadFormat(byte[] bytes, string name)
    {
        if (!IsOgg(bytes) || bytes.Length < 27)
        {
            throw new AudioFormatException($"{name}: not an Ogg file.");
        }

        int segments = bytes[26];
        var packet = 27 + segments;
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new AudioFormatException($"{name}: an Ogg file without a Vorbis stream.");
        }

        int channels = bytes[packet + 11];
        var frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(packet + 12, 4));
        var frames = LastGranule(bytes);
        if (channels is < 1 or > 8 || frequency is < 1 or > 384_000 || frames < 0)
        {
            throw new AudioFormatException($"{name}: {channels} channels at {frequency} Hz over {frames} frames is not a playable sound.");
        }

        return (channels, frequency, frames);
    }

    // Walks the pages from the start (a page's bytes could hold "OggS" by chance); -1 when they do not add up.
    private static long LastGranule(byte[] bytes)
    {
        long granule = -1;
        var at = 0;
        while (at + 27 <= bytes.Length && bytes.AsSpan(at, 4).SequenceEqual(Magic))
        {
            int segments = bytes[at + 26];
            if (at + 27 + segments > bytes.Length)
            {
                return -1;
            }

            var size = 27 + segments;
            for (var i = 0; i < segments; i++)
            {
                size += bytes[at + 27 + i];
            }

            granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(at + 6, 8));
            at += size;
        }

        return at == bytes.Length ? granule : -1;
    }
}
