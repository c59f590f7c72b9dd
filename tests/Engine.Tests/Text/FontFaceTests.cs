/*
 * Checks loading and measuring of a single font face. Damaged copies of a good font must fail at
 * load time with an error that names the file, while good faces must give metrics that scale with
 * the pixel size. Glyph number 0 means that a face lacks the character.
 */
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

[Collection(FontCollection.Name)]
public sealed class FontFaceTests
{
    [Theory]
    [InlineData("empty")]
    [InlineData("noise")]
    [InlineData("truncated")]
    [InlineData("header-only")]
    [InlineData("table-past-end")]
    public void Broken_font_data_is_rejected_with_a_clear_error(string kind)
    {
        var good = File.ReadAllBytes(Path.Combine(TestFonts.ContentFolder, "fonts", DefaultFonts.Latin));
        // The cases run from no bytes at all, through repeatable noise and files cut after 2000 or
        // 12 bytes, to a whole file whose first table claims a length far beyond its end.
        var data = kind switch
        {
            "empty" => [],
            "noise" => Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) % 251)).ToArray(),
            "truncated" => good[..2000],
            "header-only" => good[..12],
            _ => WithTableLength(good, 0, 0x7FFFFFFF),
        };

        var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(data, "broken.ttf"));

        Assert.Contains("broken.ttf", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Metrics_are_positive_and_scale_with_the_pixel_size()
    {
        var face = TestFonts.Latin;
        var small = face.GetVerticalMetrics(16f);
        var large = face.GetVerticalMetrics(32f);
        var glyph = face.FindGlyph('M');

        Assert.True(small.Ascent > 0f && small.Descent > 0f);
        // Doubling the size from 16 to 32 must double the metric; the comparison rounds to three
        // decimals to absorb float error.
        Assert.Equal(small.Ascent * 2f, large.Ascent, 3);
        Assert.Equal(small.Descent * 2f, large.Descent, 3);
        Assert.NotEqual(0, glyph);
        Assert.Equal(face.GetAdvance(glyph, 16f) * 2f, face.GetAdvance(glyph, 32f), 3);
        Assert.Equal(0, face.FindGlyph('中'));
        Assert.NotEqual(0, TestFonts.Cjk.FindGlyph('中'));
    }

    [Fact]
    public void A_face_with_kerning_pairs_reports_them()
    {
        var face = TestFonts.Latin;

        var kerning = face.GetKerning(face.FindGlyph('A'), face.FindGlyph('V'), 32f);

        // Negative kerning pulls the pair closer together.
        Assert.True(kerning < 0f, $"A-V kerning was {kerning}");
    }

    private static byte[] WithTableLength(byte[] font, int table, uint length)
    {
        // The copy leaves the caller's array unchanged.
        var copy = (byte[])font.Clone();
        // A 12-byte header precedes 16-byte table records, and a record's length field starts at
        // its byte 12; for table 0 that is offset 24. Font files store it big-endian.
        var at = 12 + (16 * table) + 12;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at), length);
        return copy;
    }
}
