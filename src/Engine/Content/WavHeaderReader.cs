/*
 * Walks the chunks of a WAV file held in memory and builds a SoundAsset from its format fields and
 * data size. Read checks the 12-byte header, then collects values in nullable locals, where null
 * means not seen yet, so the format and data chunks may come in either order. Missing or unusable
 * values are rejected after the walk.
 */
using System.Buffers.Binary;

namespace Tessamoor.Engine.Content;

/// <summary>Reads a RIFF WAVE file's format and data chunks; the samples stay in the bytes.</summary>
internal static class WavHeaderReader
{
    public static SoundAsset Read(string key, ReadOnlyMemory<byte> bytes)
    {
        var data = bytes.Span;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }

        int? channels = null, sampleRate = null, bits = null, blockAlign = null;
        long? dataBytes = null;
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + 8;
            // A format chunk that is too short or cut off is skipped like an unknown one, leaving
            // the locals as they were; a later valid one overwrites them.
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A streamed file may claim more than it holds; count what is there.
                dataBytes = Math.Min(size, (long)data.Length - body);
            }

            // Chunks are padded to an even length.
            offset = (int)Math.Min(int.MaxValue, body + (long)size + (size & 1));
        }

        // "is not > 0" is also true for null, so this catches a missing chunk and zero values, and
        // keeps the division below from dividing by zero.
        if (channels is not > 0 || sampleRate is not > 0 || blockAlign is not > 0 || bits is null)
        {
            throw new InvalidDataException("the WAV file has no usable format chunk");
        }

        if (dataBytes is null)
        {
            throw new InvalidDataException("the WAV file has no data chunk");
        }

        // The length is in whole frames: 1001 data bytes at 4 bytes per frame give 250, and the
        // odd byte is dropped.
        return new SoundAsset(key, channels.Value, sampleRate.Value, bits.Value, dataBytes.Value / blockAlign.Value, bytes);
    }
}
