/*
 * Turns a span of samples into a complete WAV stream: a 44-byte header built on the stack, then
 * the samples as little-endian bytes, block by block. The sizes are worked out up front, so the
 * stream is only written forward and need not seek. Bad arguments throw before the first write,
 * and the caller keeps the stream, which is neither flushed nor closed here.
 */
using System.Buffers.Binary;

namespace Tessamoor.Engine.Audio;

/// <summary>Writes interleaved 16-bit PCM as a canonical RIFF WAVE file (format chunk, then data).</summary>
public static class WavWriter
{
    public static void Write(Stream stream, ReadOnlySpan<short> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The samples do not divide into whole frames.", nameof(samples));
        }

        // More than 1,073,741,823 samples throw here instead of wrapping into a wrong size field.
        var dataBytes = checked(samples.Length * 2);
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // Counts what follows this field: the 44 header bytes less the first 8, plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);

        Span<byte> buffer = stackalloc byte[4096];
        for (var i = 0; i < samples.Length;)
        {
            // At most 2048 samples fit a block, so 5000 go out as 2048, 2048 and 904.
            var count = Math.Min(buffer.Length / 2, samples.Length - i);
            for (var j = 0; j < count; j++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(buffer[(j * 2)..], samples[i + j]);
            }

            stream.Write(buffer[..(count * 2)]);
            i += count;
        }
    }
}
