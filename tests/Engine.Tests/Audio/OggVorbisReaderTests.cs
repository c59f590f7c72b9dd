/*
 * Compares what OggVorbisReader.ReadClip takes from the headers with a full Decode of the same
 * shipped file, then feeds it damaged bytes and checks the exception's message. Both tests share
 * one array read from disk, so damage is done on copies.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Audio;

/// <summary>The Ogg headers a clip is made from, on a shipped file and on damaged copies of it.</summary>
public sealed class OggVorbisReaderTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(ContentRoot.Find(AppContext.BaseDirectory)!, "Assets", "Sound", "Clips", "sfx_wrong_buzz.ogg"));

    [Fact]
    public void A_clip_read_from_the_headers_has_the_length_and_format_the_decoder_finds()
    {
        var clip = OggVorbisReader.ReadClip(Shipped, "buzz");
        var samples = OggVorbisReader.Decode(Shipped, "buzz", out var channels, out var frequency);

        // Decoded samples count every channel, so 2000 samples in 2 channels make 1000 frames.
        Assert.Equal((samples.Length / channels, channels, frequency), (clip.SampleFrames, clip.Channels, clip.Frequency));
        Assert.False(clip.HasSamples);
        Assert.True(clip.CanSound);
    }

    /// <summary>
    /// Each first value selects a case of the switch in the test below; "empty" has no arm there
    /// and falls to the default, an empty array.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated", "not a playable sound" },
        { "not ogg", "not an Ogg file" },
        { "no vorbis", "without a Vorbis stream" },
        { "empty", "not an Ogg file" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_naming_it_and_the_fault(string damage, string fault)
    {
        // An Ogg page header has 27 bytes, the last of them (index 26) counting the segment-table
        // bytes that follow. With a count of 1 the payload starts at 28, and the extra 1 skips the
        // packet type to hit the first letter of "vorbis".
        var bytes = damage switch
        {
            "truncated" => Shipped[..(Shipped.Length - 100)],
            "not ogg" => [.. "RIFF"u8.ToArray(), .. Shipped[4..]],
            "no vorbis" => Corrupt(Shipped, 27 + Shipped[26] + 1),
            _ => [],
        };

        var error = Assert.Throws<AudioFormatException>(() => OggVorbisReader.ReadClip(bytes, "buzz"));
        Assert.StartsWith("buzz: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }

    private static byte[] Corrupt(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // Flipping all eight bits guarantees a changed byte, whatever it held.
        copy[at] ^= 0xFF;
        return copy;
    }
}
