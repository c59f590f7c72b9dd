/*
 * Checks the numbers that TextLayoutEngine gives for a text and its settings: preferred size, line
 * breaks, alignment, overflow, raster scale and the rejection of bad settings. Most tests lay out
 * a short text with a new engine from TestFonts and compare lines and quads with values worked out
 * from the font size. The CJK strings make those sums easy, since their characters are as wide as
 * the font size, so a box width given in multiples of Size fixes how many fit on a line.
 */
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

[Collection(FontCollection.Name)]
public sealed class TextLayoutTests
{
    private const float Size = 20f;

    [Theory]
    [InlineData("Hello, AVA World")]
    [InlineData("Wave To")]
    public void The_preferred_size_of_one_line_is_its_advance_sum_and_line_height(string text)
    {
        var face = TestFonts.Latin;
        var expected = 0f;
        // Rebuilds the width by hand: each glyph's advance, plus kerning against the glyph before
        // it, which the first one lacks. Indexing by char works because the sample texts are plain
        // ASCII.
        for (var i = 0; i < text.Length; i++)
        {
            var glyph = face.FindGlyph(text[i]);
            expected += face.GetAdvance(glyph, Size);
            if (i > 0)
                expected += face.GetKerning(face.FindGlyph(text[i - 1]), glyph, Size);
        }

        // A width of 0 sets no wrapping limit, so the text stays on one line.
        var layout = TestFonts.NewEngine().Layout(text, new TextLayoutSettings(Size, 0f, 0f));

        Assert.Equal(expected, layout.PreferredWidth, 3);
        Assert.Equal(layout.Lines[0].Width, layout.PreferredWidth, 3);
        Assert.Equal(TestFonts.NewSystem().GetVerticalMetrics(Size).LineHeight, layout.PreferredHeight, 3);
        Assert.True(layout.Lines[0].Height > Size);
    }

    [Fact]
    public void Preferred_width_ignores_wrapping_while_preferred_height_counts_wrapped_lines()
    {
        var engine = TestFonts.NewEngine();
        const string text = "一二三四五六七八";

        var unwrapped = engine.Layout(text, new TextLayoutSettings(Size, 0f, 0f));
        // 3.5 times 20 gives a box 70 wide. Three characters take 60 and a fourth would need 80,
        // so the eight characters break into lines of 3, 3 and 2.
        var wrapped = engine.Layout(text, new TextLayoutSettings(Size, 3.5f * Size, 0f));

        // The preferred width stays that of the unbroken line, even though the box is narrower.
        Assert.Equal(unwrapped.PreferredWidth, wrapped.PreferredWidth, 3);
        Assert.Equal(3, wrapped.Lines.Count);
        Assert.Equal(3f * unwrapped.PreferredHeight, wrapped.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 0.5f)]
    [InlineData(HorizontalAlignment.Right, 1f)]
    public void Horizontal_alignment_places_each_line_within_the_width(HorizontalAlignment alignment, float share)
    {
        const float width = 300f;
        var engine = TestFonts.NewEngine();
        // The left-aligned layout shows how far the first glyph sits from the start of its line,
        // as a reference for the other alignments.
        var left = engine.Layout("中文 text", new TextLayoutSettings(Size, width, 0f));

        var layout = engine.Layout("中文 text", new TextLayoutSettings(Size, width, 0f) { Horizontal = alignment });

        var line = layout.Lines[0];
        Assert.Equal((width - line.Width) * share, line.X, 3);
        // Alignment has to move the glyphs by the same amount as the line, or the quads would no
        // longer match the line's X.
        Assert.Equal(left.Quads[0].Dest.X + line.X, layout.Quads[0].Dest.X, 3);
        if (alignment == HorizontalAlignment.Center)
            Assert.Equal(width - line.X - line.Width, line.X, 3);
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 0f)]
    [InlineData(VerticalAlignment.Middle, 0.5f)]
    [InlineData(VerticalAlignment.Bottom, 1f)]
    public void Vertical_alignment_places_the_block_within_the_height(VerticalAlignment alignment, float share)
    {
        const float height = 200f;

        var layout = TestFonts.NewEngine().Layout("上\n下", new TextLayoutSettings(Size, 100f, height) { Vertical = alignment });

        var block = layout.Lines.Sum(l => l.Height);
        // The same sum for the height: a block 50 high in 200 would start at 0, 75 or 150. Only
        // the block as a whole moves; the second line follows directly below the first.
        Assert.Equal((height - block) * share, layout.Lines[0].Top, 3);
        Assert.Equal(layout.Lines[0].Top + layout.Lines[0].Height, layout.Lines[1].Top, 3);
        // At size 20 the baseline must lie 10 to 30 below the line's top, a loose range that holds
        // without knowing the font's exact ascent.
        Assert.InRange(layout.Lines[0].Baseline - layout.Lines[0].Top, Size * 0.5f, Size * 1.5f);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var engine = TestFonts.NewEngine();

        var single = engine.Layout("上\n下", new TextLayoutSettings(Size, 0f, 0f));
        var doubled = engine.Layout("上\n下", new TextLayoutSettings(Size, 0f, 0f) { LineSpacing = 2f });

        var singleGap = single.Lines[1].Baseline - single.Lines[0].Baseline;
        var doubleGap = doubled.Lines[1].Baseline - doubled.Lines[0].Baseline;
        // The gap may miss the exact double by up to 1 either way.
        Assert.InRange(doubleGap, (2f * singleGap) - 1f, (2f * singleGap) + 1f);
    }

    [Theory]
    [InlineData(TextOverflow.Overflow, 4, false)]
    [InlineData(TextOverflow.Truncate, 2, false)]
    [InlineData(TextOverflow.Ellipsis, 2, true)]
    public void Lines_below_the_box_are_kept_dropped_or_ended_with_an_ellipsis(TextOverflow overflow, int lines, bool ellipsis)
    {
        var engine = TestFonts.NewEngine();
        var lineHeight = engine.Fonts.GetVerticalMetrics(Size).LineHeight;
        // The box is 84 wide, so four characters of 20 fit and the 14 characters make lines of 4,
        // 4, 4 and 2. Its height of 2.5 lines has room for two whole ones, hence 4 lines when
        // overflowing and 2 otherwise.
        var settings = new TextLayoutSettings(Size, 4.2f * Size, 2.5f * lineHeight) { Overflow = overflow };

        var layout = engine.Layout("一二三四五六七八九十甲乙丙丁", settings);

        Assert.Equal(lines, layout.Lines.Count);
        Assert.Equal(overflow != TextOverflow.Overflow, layout.Truncated);
        // A CharIndex of -1 marks a quad that stands for no character of the text, here the
        // ellipsis, which must come last.
        Assert.Equal(ellipsis, layout.Quads[^1].CharIndex == -1);
        // This holds for Overflow too, because wrapping still limits the width and only the height
        // is exceeded.
        Assert.All(layout.Quads, q => Assert.True(q.Dest.Right <= settings.Width + 1f));
        if (ellipsis)
        {
            Assert.True(layout.Lines[^1].Ellipsized);
            // The ellipsis may overlap the glyph before it by at most 1, so it can't be drawn over
            // the kept text.
            Assert.True(layout.Quads[^1].Dest.X >= layout.Quads[^2].Dest.Right - 1f);
        }
    }

    [Theory]
    [InlineData(TextOverflow.Truncate)]
    [InlineData(TextOverflow.Ellipsis)]
    public void An_unwrapped_line_wider_than_the_box_is_cut_at_its_right_edge(TextOverflow overflow)
    {
        const float width = 100f;

        var layout = TestFonts.NewEngine().Layout("abcdefghijklmnopqrstuvwxyz", new TextLayoutSettings(Size, width, 0f) { Wrap = false, Overflow = overflow });

        var line = layout.Lines.Single();
        // Both ends are excluded: a cut that keeps nothing or the whole alphabet would be wrong.
        Assert.True(line.CharCount is > 0 and < 26);
        Assert.True(layout.Truncated);
        Assert.Equal(overflow == TextOverflow.Ellipsis, line.Ellipsized);
        Assert.All(layout.Quads, q => Assert.True(q.Dest.Right <= width + 1f, $"glyph ends at {q.Dest.Right}"));
        // CharCount covers only kept characters of the text, not the ellipsis, so the line reads
        // as a plain prefix of the alphabet.
        Assert.Equal("abcdefghijklmnopqrstuvwxyz"[..line.CharCount], TestFonts.LineText(layout, line));
    }

    [Fact]
    public void A_raster_scale_rasterizes_larger_without_changing_the_layout()
    {
        var fonts = TestFonts.NewSystem();
        var engine = new TextLayoutEngine(fonts);
        var settings = new TextLayoutSettings(Size, 120f, 0f);

        var normal = engine.Layout("放大的文字 zoom", settings);
        // Only the raster scale differs, so any change in lines or widths would come from it.
        var zoomed = engine.Layout("放大的文字 zoom", settings with { RasterScale = 3f });

        Assert.Equal(TestFonts.LineTexts(normal), TestFonts.LineTexts(zoomed));
        Assert.Equal(normal.PreferredWidth, zoomed.PreferredWidth, 3);
        for (var i = 0; i < normal.Quads.Count; i++)
        {
            // The glyph's area in the atlas grows about threefold: one 10 high must become 26 to
            // 34 high.
            Assert.InRange(zoomed.Quads[i].Source.Height, (3 * normal.Quads[i].Source.Height) - 4, (3 * normal.Quads[i].Source.Height) + 4);
            // Raster offsets are whole pixels of each size, so they may differ by up to one pixel.
            Assert.InRange(zoomed.Quads[i].Dest.X - normal.Quads[i].Dest.X, -1f, 1f);
        }
    }

    /// <summary>
    /// Each row spoils one setting and keeps the others valid. NaN has its own row because it
    /// compares false with any number, so a plain test for size &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(20f, -1f, 1f)]
    [InlineData(20f, 1f, 0f)]
    public void Bad_settings_are_rejected(float size, float spacing, float rasterScale)
    {
        var settings = new TextLayoutSettings(size, 0f, 0f) { LineSpacing = spacing, RasterScale = rasterScale };

        // The settings are built outside the lambda, so the exception has to come from Layout, and
        // Assert.Throws accepts this exact type only.
        Assert.Throws<ArgumentOutOfRangeException>(() => TestFonts.NewEngine().Layout("x", settings));
    }

    [Fact]
    public void Empty_text_has_one_empty_line_and_no_quads()
    {
        // Ellipsis is chosen so that a stray ellipsis quad would show up: nothing was cut, so none
        // may appear.
        var layout = TestFonts.NewEngine().Layout(string.Empty, new TextLayoutSettings(Size, 100f, 100f) { Overflow = TextOverflow.Ellipsis });

        Assert.Single(layout.Lines);
        Assert.Empty(layout.Quads);
        Assert.Equal(0f, layout.PreferredWidth);
    }
}
