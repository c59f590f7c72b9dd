/*
 * Turns a stream of RIFF chunks into a format description or a full clip. Both ways of loading
 * start with the header walk, which validates the format chunk, passes over chunks it does not
 * know and stops at the data chunk with the stream on the first sample. Reading the samples relies
 * on that position and simply continues from there. Each read goes through one helper that turns
 * an early end of the stream into the format exception, and skipping also works on streams that
 * cannot seek.
 */
using System.Buffers.Binary;

namespace Tessamoor.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files holding 16-bit PCM. Anything else, or a header that does not add up, is refused with an
/// <see cref="AudioFormatException"/> naming the file, so a bad sound never reaches a voice.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MaxChannels = 8;
    private const int MaxFrequency = 384_000;

    /// <summary>Reads only the headers; the stream is left at the first sample.</summary>
    public static WavFormat ReadFormat(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> header = stackalloc byte[12];
        ReadExactly(stream, header, name, "RIFF header");
        if (!header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            throw new AudioFormatException($"{name}: not a RIFF WAVE file.");
        }

        // Bytes consumed are counted by hand, so the data offset is known even when the stream
        // cannot seek. With a 16-byte format chunk directly followed by the data chunk it runs 12,
        // 20, 36, 44, and 44 is returned as the offset.
        long position = 12;
        (int Channels, int Frequency)? format = null;
        Span<byte> chunkHeader = stackalloc byte[8];
        // Ends only at a data chunk or by an exception: a file without one runs out of bytes at
        // the next chunk header and is refused as truncated.
        while (true)
        {
            ReadExactly(stream, chunkHeader, name, "chunk header");
            position += 8;
            var chunkSize = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            var id = chunkHeader[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFmt(stream, chunkSize, name);
                position += chunkSize;
                position += SkipPadding(stream, chunkSize, name);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f)
                {
                    throw new AudioFormatException($"{name}: the data chunk comes before the format chunk.");
                }

                var blockAlign = f.Channels * 2;
                if (chunkSize % blockAlign != 0)
                {
                    throw new AudioFormatException($"{name}: {chunkSize} data bytes are not whole frames of {blockAlign} bytes.");
                }

                // A seekable stream reveals a short data chunk here, before a sample buffer is
                // sized from the claimed length; on other streams the shortfall shows only when
                // the samples are read.
                if (stream.CanSeek && stream.Length - position < chunkSize)
                {
                    throw new AudioFormatException($"{name}: the data chunk claims {chunkSize} bytes but only {stream.Length - position} remain; the file is truncated.");
                }

                return new WavFormat(f.Channels, f.Frequency, 16, chunkSize / blockAlign, position);
            }
            else
            {
                Skip(stream, chunkSize, name);
                position += chunkSize + SkipPadding(stream, chunkSize, name);
            }
        }
    }

    /// <summary>Reads the whole clip, samples included.</summary>
    public static AudioClip ReadClip(Stream stream, string name)
    {
        var format = ReadFormat(stream, name);
        var samples = new short[checked(format.SampleFrames * format.Channels)];
        var bytes = new byte[samples.Length * 2];
        ReadExactly(stream, bytes, name, "sample data");
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2));
        }

        return new AudioClip(name, format.SampleFrames, format.Channels, format.Frequency, samples);
    }

    /// <summary>Loads a file; with <paramref name="withSamples"/> false only its length and format are kept.</summary>
    public static AudioClip Load(string path, bool withSamples = true)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        using var stream = File.OpenRead(path);
        if (withSamples)
        {
            return ReadClip(stream, name);
        }

        var format = ReadFormat(stream, name);
        return new AudioClip(name, format.SampleFrames, format.Channels, format.Frequency);
    }

    private static (int Channels, int Frequency) ReadFmt(Stream stream, uint size, string name)
    {
        // The fields read below end at byte 16, so a smaller chunk cannot hold them; the upper
        // bound keeps a corrupt size from allocating a huge buffer.
        if (size < 16 || size > 1024)
        {
            throw new AudioFormatException($"{name}: a format chunk of {size} bytes is not valid.");
        }

        var body = new byte[size];
        ReadExactly(stream, body, name, "format chunk");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(2));
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(4));
        var byteRate = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(8));
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(12));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(14));
        // The extensible form keeps the actual format code in the first two bytes of its
        // sub-format GUID, at offset 24, so the chunk must have at least 26 bytes.
        if (tag == FormatExtensible && size >= 26)
        {
            tag = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(24));
        }

        if (tag != FormatPcm || bits != 16)
        {
            throw new AudioFormatException($"{name}: only 16-bit PCM is supported (format {tag}, {bits} bits).");
        }

        if (channels is < 1 or > MaxChannels || frequency is < 1 or > MaxFrequency)
        {
            throw new AudioFormatException($"{name}: {channels} channels at {frequency} Hz is not a playable format.");
        }

        // Both fields follow from the others, so a mismatch means a damaged header: stereo at
        // 44100 Hz needs block align 4 and byte rate 176400. The range check above keeps the
        // product well inside a uint.
        if (blockAlign != channels * 2 || byteRate != frequency * (uint)blockAlign)
        {
            throw new AudioFormatException($"{name}: block align {blockAlign} and byte rate {byteRate} do not match {channels} channels at {frequency} Hz.");
        }

        return (channels, (int)frequency);
    }

    // Chunks are padded to an even size.
    private static int SkipPadding(Stream stream, uint chunkSize, string name)
    {
        // The declared size leaves out the pad byte, so a 5-byte chunk occupies 6. Returning the
        // bytes skipped lets the caller keep its position in step.
        if (chunkSize % 2 == 0)
        {
            return 0;
        }

        Skip(stream, 1, name);
        return 1;
    }

    private static void Skip(Stream stream, uint count, string name)
    {
        if (stream.CanSeek)
        {
            // Seeking past the end need not fail by itself, so the remaining length is checked
            // first.
            if (stream.Length - stream.Position < count)
            {
                throw new AudioFormatException($"{name}: a chunk runs past the end of the file; the file is truncated.");
            }

            stream.Seek(count, SeekOrigin.Current);
            return;
        }

        Span<byte> scratch = stackalloc byte[256];
        // Without seeking, the bytes are read and dropped in pieces: 600 bytes go as 256, 256 and
        // 88.
        for (var left = (long)count; left > 0;)
        {
            var part = scratch[..(int)Math.Min(left, scratch.Length)];
            ReadExactly(stream, part, name, "chunk");
            left -= part.Length;
        }
    }

    private static void ReadExactly(Stream stream, Span<byte> buffer, string name, string what)
    {
        try
        {
            stream.ReadExactly(buffer);
        }
        catch (EndOfStreamException ex)
        {
            throw new AudioFormatException($"{name}: the file ends inside the {what}; it is truncated.", ex);
        }
    }
}
