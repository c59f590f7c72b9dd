/*
 * Checks the WAV reader against files built in memory: WavWriter makes a correct one, and a test
 * then inserts a chunk or damages chosen bytes. The offsets used rely on the writer's layout: a
 * 12-byte RIFF header, the format chunk from 12 to 36, the data chunk's header from 36 to 44, then
 * the samples. If that layout changes, the offsets must change with it.
 */
using System.Buffers.Binary;
using Tessamoor.Engine.Audio;

namespace Tessamoor.Engine.Tests.Audio;

public sealed class WavReaderTests
{
    private static byte[] Wav(short[] samples, int channels = 1, int frequency = 8000)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, samples, channels, frequency);
        return stream.ToArray();
    }

    [Fact]
    public void A_written_file_reads_back_with_its_length_format_and_samples()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];
        // Six samples on two channels make three sample frames, which at 3 Hz last exactly 1.0
        // second. The values include both ends of the 16-bit range.
        var clip = WavReader.ReadClip(new MemoryStream(Wav(samples, channels: 2, frequency: 3)), "pair");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.Frequency);
        Assert.Equal(3, clip.SampleFrames);
        Assert.Equal(1.0, clip.Length);
        Assert.Equal(samples, clip.Samples.ToArray());
    }

    [Fact]
    public void Reading_the_format_stops_at_the_first_sample_and_skips_unknown_chunks()
    {
        var plain = Wav(new short[8000]);
        // A "LIST" chunk of odd size (padded) between the format and the data, as editors write.
        var list = new byte[8 + 3 + 1];
        "LIST"u8.CopyTo(list);
        // The size field says 3, without the padding byte, yet the chunk fills 8 + 3 + 1 = 12
        // bytes. That moves the first sample from 44 to 56; a reader that ignored the padding
        // would look for the next chunk one byte early.
        BinaryPrimitives.WriteUInt32LittleEndian(list.AsSpan(4), 3);
        var file = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        var stream = new MemoryStream(file);
        var format = WavReader.ReadFormat(stream, "tagged");

        Assert.Equal(1.0, format.Length);
        Assert.Equal(56, format.DataOffset);
        Assert.Equal(56, stream.Position);
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "truncated header", "truncated" },
        { "not riff", "not a RIFF WAVE" },
        { "float samples", "only 16-bit PCM" },
        { "8-bit samples", "only 16-bit PCM" },
        { "block align lies", "block align" },
        { "no channels", "not a playable format" },
        { "data before format", "before the format chunk" },
        { "data longer than file", "truncated" },
        { "half a frame", "not whole frames" },
        { "no data chunk", "truncated" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_is_rejected_with_a_message_naming_it(string fault, string expected)
    {
        // The intact file holds 8 frames of 4 bytes, so 32 bytes of data.
        var bytes = Break(Wav(new short[16], channels: 2), fault);

        var error = Assert.Throws<AudioFormatException>(() => WavReader.ReadClip(new MemoryStream(bytes), "broken"));

        Assert.StartsWith("broken:", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    private static byte[] Break(byte[] wav, string fault)
    {
        var span = wav.AsSpan();
        switch (fault)
        {
            case "truncated header":
                return wav[..10];
            case "not riff":
                "RIFX"u8.CopyTo(span);
                return wav;
            case "float samples":
                BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 3);
                return wav;
            case "8-bit samples":
                BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 8);
                return wav;
            // Two 16-bit channels need 4 bytes a frame, so 2 contradicts the other fields.
            case "block align lies":
                BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
                return wav;
            // Block align stays at 4, so the expected message also requires the channel count to
            // be judged before block align.
            case "no channels":
                BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 0);
                return wav;
            case "data before format":
                return [.. wav[..12], .. wav[36..], .. wav[12..36]];
            // The data chunk still promises 32 bytes while 28 are left.
            case "data longer than file":
                return wav[..^4];
            // 30 bytes are 7.5 frames of 4. They still fit in the file, so the fault is not
            // reported as a truncated one.
            case "half a frame":
                BinaryPrimitives.WriteUInt32LittleEndian(span[40..], 30);
                return wav;
            case "no data chunk":
                return wav[..36];
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    [Fact]
    public void Loading_for_length_only_keeps_no_samples()
    {
        var path = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav(new short[4000]));
        try
        {
            // 4000 samples at 8000 Hz give 0.5 seconds, a length the clip knows without keeping
            // the samples.
            var clip = WavReader.Load(path, withSamples: false);
            Assert.Equal(0.5, clip.Length);
            Assert.False(clip.HasSamples);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
