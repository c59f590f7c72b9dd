/*
 * Checks how characters are resolved to faces and how their glyphs are rasterized into atlas
 * pages. Resolve picks a face and glyph for a code point, GetGlyph supplies its atlas entry at a
 * pixel size, and the layout engine uses the same entries for its quads. Tests therefore compare
 * quads with direct lookups or read the page pixels. Each test builds its own font system, so
 * cached glyphs and recorded missing characters do not carry over.
 */
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

[Collection(FontCollection.Name)]
public sealed class FontSystemTests
{
    /// <summary>
    /// Lies above U+FFFF, so it takes two UTF-16 units in a string but counts as one character in
    /// the layout.
    /// </summary>
    private const int Missing = 0x10FFFD;

    [Theory]
    [InlineData('A', DefaultFonts.Latin)]
    [InlineData('中', DefaultFonts.Cjk)]
    [InlineData('，', DefaultFonts.Cjk)]
    [InlineData('é', DefaultFonts.Latin)]
    public void Each_glyph_comes_from_the_first_face_that_has_it(int codepoint, string faceName)
    {
        var fonts = TestFonts.NewSystem();

        var face = fonts.GetFace(fonts.Resolve(codepoint));

        Assert.Equal(faceName, face?.Name);
    }

    [Fact]
    public void Latin_and_chinese_in_one_text_take_glyphs_from_their_own_faces()
    {
        var fonts = TestFonts.NewSystem();
        var layout = new TextLayoutEngine(fonts).Layout("A中", new TextLayoutSettings(32f, 0f, 0f));

        Assert.Equal(2, layout.Quads.Count);
        var latin = fonts.Resolve('A');
        var cjk = fonts.Resolve('中');
        Assert.Equal(DefaultFonts.Latin, fonts.GetFace(latin)?.Name);
        Assert.Equal(DefaultFonts.Cjk, fonts.GetFace(cjk)?.Name);
        // Looking up the same glyph at the same size returns the cached entry, so equal source
        // rectangles show which face each quad was drawn from.
        Assert.Equal(fonts.GetGlyph(latin, 32).Source, layout.Quads[0].Source);
        Assert.Equal(fonts.GetGlyph(cjk, 32).Source, layout.Quads[1].Source);
    }

    [Fact]
    public void A_glyph_missing_everywhere_draws_a_visible_box_and_is_recorded_once()
    {
        var fonts = TestFonts.NewSystem();
        var engine = new TextLayoutEngine(fonts);
        var text = "a" + char.ConvertFromUtf32(Missing) + "b";

        TextLayout layout = null!;
        // Laying out the text three times shows that the missing character is recorded once, not
        // once per frame.
        for (var frame = 0; frame < 3; frame++)
            layout = engine.Layout(text, new TextLayoutSettings(24f, 0f, 0f));

        Assert.True(fonts.Resolve(Missing).IsReplacement);
        Assert.Equal(3, layout.Quads.Count);
        // CharIndex counts characters, not UTF-16 units: "a" is 0, the missing one is 1 and "b" is
        // 2.
        var box = layout.Quads.Single(q => q.CharIndex == 1);
        Assert.True(box.Dest.Width > 0f && box.Dest.Height > 0f);
        var page = fonts.Atlas.Pages[box.Page];
        var r = box.Source;
        // Pixels are stored row by row. Two opposite corners are fully inked and the centre is
        // blank, so the replacement is a hollow box.
        Assert.Equal(255, page.Pixels[(r.Y * page.Width) + r.X]);
        Assert.Equal(255, page.Pixels[((r.Y + r.Height - 1) * page.Width) + r.X + r.Width - 1]);
        Assert.Equal(0, page.Pixels[((r.Y + (r.Height / 2)) * page.Width) + r.X + (r.Width / 2)]);
        Assert.Equal([Missing], fonts.MissingCodepoints);
    }

    [Fact]
    public void Bold_uses_the_bold_face_where_there_is_one_and_thickens_the_raster_elsewhere()
    {
        var fonts = TestFonts.NewSystem();

        var latinBold = fonts.Resolve('A', bold: true);
        var cjkRegular = fonts.GetGlyph(fonts.Resolve('中'), 32);
        var cjkBoldGlyph = fonts.Resolve('中', bold: true);
        var cjkBold = fonts.GetGlyph(cjkBoldGlyph, 32);

        Assert.Equal(DefaultFonts.LatinBold, fonts.GetFace(latinBold)?.Name);
        Assert.False(latinBold.SimulatedBold);
        // The CJK text has no bold face to fall back on, so the regular raster is thickened, which
        // makes it wider and gives it more ink than the regular glyph.
        Assert.True(cjkBoldGlyph.SimulatedBold);
        Assert.True(cjkBold.Source.Width > cjkRegular.Source.Width);
        Assert.True(InkOf(fonts, cjkBold) > InkOf(fonts, cjkRegular));
    }

    [Fact]
    public void The_atlas_opens_new_pages_when_full_and_glyphs_never_overlap()
    {
        var fonts = TestFonts.NewSystem(new GlyphAtlas(pageSize: 64));
        // The 24 characters all differ. A repeated one would share its cached rectangle and fail
        // the overlap check below.
        var text = "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏";
        var layout = new TextLayoutEngine(fonts).Layout(text, new TextLayoutSettings(20f, 0f, 0f));

        Assert.True(fonts.Atlas.Pages.Count > 1);
        Assert.Equal(text.Length, layout.Quads.Count);
        // Rectangles are compared within a page only, since two pages may use the same
        // coordinates.
        foreach (var group in layout.Quads.GroupBy(q => q.Page))
        {
            var rects = group.Select(q => q.Source).ToArray();
            Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 64 && r.Y + r.Height <= 64));
            for (var i = 0; i < rects.Length; i++)
            {
                // Starting at i + 1 tests each pair once and never a rectangle against itself.
                for (var j = i + 1; j < rects.Length; j++)
                    Assert.False(Overlap(rects[i], rects[j]), $"{rects[i]} overlaps {rects[j]}");
            }
        }
    }

    [Fact]
    public void A_cached_glyph_is_not_rasterized_again_and_a_new_one_marks_its_page_dirty()
    {
        var fonts = TestFonts.NewSystem();
        var first = fonts.GetGlyph(fonts.Resolve('字'), 30);
        var page = fonts.Atlas.Pages[first.Page];
        var version = page.Version;
        // Clears the dirty flag left by the first rasterization, so that the next lookup would be
        // caught if it touched the page again.
        page.MarkUploaded();

        var again = fonts.GetGlyph(fonts.Resolve('字'), 30);
        Assert.Equal(first, again);
        Assert.Equal(version, page.Version);
        Assert.False(page.IsDirty);

        fonts.GetGlyph(fonts.Resolve('新'), 30);
        // This relies on the new glyph landing on the same page as the first, which has room for
        // both.
        Assert.True(page.Version > version);
        Assert.True(page.IsDirty);
    }

    [Fact]
    public void A_glyph_larger_than_a_page_keeps_its_advance_but_draws_nothing()
    {
        var fonts = TestFonts.NewSystem(new GlyphAtlas(pageSize: 16));

        var layout = new TextLayoutEngine(fonts).Layout("大字", new TextLayoutSettings(60f, 0f, 0f));

        Assert.Empty(layout.Quads);
        // Two characters at 60 pixels advance more than 100 together, though neither fits a 16
        // pixel page; no page is opened for them either.
        Assert.True(layout.PreferredWidth > 100f);
        Assert.Empty(fonts.Atlas.Pages);
    }

    [Theory]
    [InlineData(16.2f, 16)]
    [InlineData(16.6f, 17)]
    [InlineData(0.1f, 1)]
    [InlineData(5000f, 256)]
    [InlineData(float.NaN, 1)]
    public void Pixel_sizes_are_bucketed_to_whole_pixels_within_limits(float size, int bucket)
    {
        // Sizes round to the nearest whole pixel and are held between 1 and 256: 16.6 gives 17,
        // 0.1 gives 1 and 5000 gives 256. NaN falls to the lower limit.
        Assert.Equal(bucket, TestFonts.NewSystem().BucketPixelSize(size));
    }

    [Fact]
    public void Larger_sizes_are_rasterized_larger()
    {
        var fonts = TestFonts.NewSystem();
        var glyph = fonts.Resolve('永');

        var small = fonts.GetGlyph(glyph, 16);
        var large = fonts.GetGlyph(glyph, 48);

        // 48 is three times 16, but raster heights are whole pixels, so a small height of 15
        // allows 42 to 48. The advance is not rounded that way and must match to two decimals.
        Assert.InRange(large.Source.Height, (small.Source.Height * 3) - 3, (small.Source.Height * 3) + 3);
        Assert.Equal(small.Advance * 3f, large.Advance, 2);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x = 10 does not overlap one starting
    /// at 10.
    /// </summary>
    private static bool Overlap(AtlasRect a, AtlasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Adds up the coverage of the pixels inside the glyph's rectangle; a heavier glyph gives a
    /// larger sum.
    /// </summary>
    private static long InkOf(FontSystem fonts, GlyphEntry entry)
    {
        var page = fonts.Atlas.Pages[entry.Page];
        long sum = 0;
        for (var y = entry.Source.Y; y < entry.Source.Y + entry.Source.Height; y++)
        {
            for (var x = entry.Source.X; x < entry.Source.X + entry.Source.Width; x++)
                sum += page.Pixels[(y * page.Width) + x];
        }
        return sum;
    }
}
