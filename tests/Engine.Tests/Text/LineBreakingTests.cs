/*
 * Checks where lines may break and how the layout engine applies those rules to Chinese and Latin
 * text. Widths are derived from the font size or from measured text, so that a known number of
 * characters fits on a line. Joining the line texts and comparing them with the input shows that
 * wrapping neither drops nor reorders characters. When the rules and the width cannot both be met,
 * the width wins.
 */
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

[Collection(FontCollection.Name)]
public sealed class LineBreakingTests
{
    private const float Size = 20f;
    /// <summary>
    /// Closing marks that may not begin a wrapped line as long as the line has room for more than
    /// one character.
    /// </summary>
    private static readonly string NoStart = "，。！？；：、）」』";

    [Theory]
    [InlineData('中', '文', true)]
    [InlineData('a', '中', true)]
    [InlineData('中', 'a', true)]
    [InlineData(' ', 'a', true)]
    [InlineData('a', 'b', false)]
    [InlineData('a', ' ', false)]
    [InlineData('中', '，', false)]
    [InlineData('中', '。', false)]
    [InlineData('中', '」', false)]
    [InlineData('「', '中', false)]
    [InlineData('（', '中', false)]
    [InlineData('『', '中', false)]
    public void Break_opportunities_follow_the_cjk_and_space_rules(int before, int after, bool allowed)
    {
        // A break is allowed after a space but not before it, so the space stays at the end of the
        // upper line. Between CJK characters a break is allowed, except before a closing mark or
        // after an opening one.
        Assert.Equal(allowed, LineBreakRules.CanBreakBetween(before, after));
    }

    [Theory]
    [InlineData(5.5f)]
    [InlineData(7.3f)]
    [InlineData(3.0f)]
    [InlineData(2.1f)]
    public void A_chinese_sentence_wraps_within_the_width_keeping_every_character_in_order(float ems)
    {
        const string text = "从前有一座山，山里有一座庙。庙里有个老和尚，正在给小和尚讲故事！讲的什么呢？";
        // At 20 pixels, 5.5 ems is 110 and 2.1 ems is 42, so the cases reach down to very short
        // lines.
        var width = ems * Size;

        var layout = TestFonts.NewEngine().Layout(text, new TextLayoutSettings(Size, width, 0f));

        Assert.True(layout.Lines.Count > 1);
        Assert.Equal(text, string.Concat(TestFonts.LineTexts(layout)));
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f, $"line width {line.Width} > {width}"));
        // Glyph images get a whole pixel of tolerance, where the measured line width above gets
        // only 0.01.
        Assert.All(layout.Quads, quad => Assert.True(quad.Dest.Right <= width + 1f, $"glyph ends at {quad.Dest.Right}"));
        // The first line is skipped because it starts the text and not at a break.
        Assert.All(TestFonts.LineTexts(layout).Skip(1), line => Assert.DoesNotContain(line[0], NoStart));
    }

    [Fact]
    public void Punctuation_that_would_start_a_line_takes_the_character_before_it_along()
    {
        // Four characters fit; the fifth is a comma, so the fourth moves down with it.
        var width = 4f * TestFonts.Cjk.GetAdvance(TestFonts.Cjk.FindGlyph('一'), Size);

        // The spare half pixel keeps float rounding from pushing the fourth character out.
        var layout = TestFonts.NewEngine().Layout("一二三四，五六七八。九十", new TextLayoutSettings(Size, width + 0.5f, 0f));

        Assert.Equal(["一二三", "四，五六", "七八。九", "十"], TestFonts.LineTexts(layout));
    }

    [Fact]
    public void An_opening_bracket_never_ends_a_line()
    {
        var width = 4f * TestFonts.Cjk.GetAdvance(TestFonts.Cjk.FindGlyph('一'), Size);

        var layout = TestFonts.NewEngine().Layout("一二三「四」五六", new TextLayoutSettings(Size, width + 0.5f, 0f));

        // The bracket would be fourth on the first line, so it moves down and leaves three
        // characters there; the second line then fills with four.
        Assert.Equal(["一二三", "「四」五", "六"], TestFonts.LineTexts(layout));
    }

    [Fact]
    public void Latin_words_wrap_at_spaces()
    {
        const string text = "the quick brown fox jumps over the lazy dog";
        var engine = TestFonts.NewEngine();
        // One pixel less than the three words need, so "brown" has to move to the second line.
        var width = engine.Layout("the quick brown", new TextLayoutSettings(Size, 0f, 0f)).PreferredWidth - 1f;

        var layout = engine.Layout(text, new TextLayoutSettings(Size, width, 0f));

        var lines = TestFonts.LineTexts(layout);
        Assert.Equal("the quick ", lines[0]);
        Assert.Equal(text, string.Concat(lines));
        Assert.All(lines[..^1], line => Assert.EndsWith(" ", line, StringComparison.Ordinal));
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width));
    }

    [Fact]
    public void When_one_character_fills_the_line_the_width_wins_over_the_punctuation_rules()
    {
        var width = 1.2f * Size;

        var layout = TestFonts.NewEngine().Layout("山，庙。", new TextLayoutSettings(Size, width, 0f));

        // At 24 pixels a line holds one 20 pixel character, so taking the previous character along
        // is impossible and the marks stand at line starts.
        Assert.Equal(["山", "，", "庙", "。"], TestFonts.LineTexts(layout));
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width));
    }

    [Fact]
    public void Latin_lines_pair_up_words_when_two_fit()
    {
        const string text = "aa bb cc dd";
        var engine = TestFonts.NewEngine();
        // Only half a pixel is spare, yet the space after "bb" stays on the first line, so a
        // trailing space does not count against the width.
        var width = engine.Layout("aa bb", new TextLayoutSettings(Size, 0f, 0f)).PreferredWidth + 0.5f;

        var layout = engine.Layout(text, new TextLayoutSettings(Size, width, 0f));

        Assert.Equal(["aa bb ", "cc dd"], TestFonts.LineTexts(layout));
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_characters()
    {
        const string word = "Pneumonoultramicroscopic";
        var width = 5f * Size;

        var layout = TestFonts.NewEngine().Layout("a " + word, new TextLayoutSettings(Size, width, 0f));

        var lines = TestFonts.LineTexts(layout);
        // The break at the space comes first: the long word starts on its own line and is split
        // only because it exceeds 100 pixels by itself.
        Assert.Equal("a ", lines[0]);
        Assert.Equal(word, string.Concat(lines.Skip(1)));
        // More than two lines means that the word itself was split at least once.
        Assert.True(lines.Length > 2);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f));
    }

    [Theory]
    [InlineData("甲\n乙", true, new[] { "甲", "乙" })]
    [InlineData("甲\n乙", false, new[] { "甲", "乙" })]
    [InlineData("甲\n\n乙", false, new[] { "甲", "", "乙" })]
    [InlineData("甲\n", false, new[] { "甲", "" })]
    [InlineData("甲乙丙丁", false, new[] { "甲乙丙丁" })]
    public void Newlines_force_breaks_and_unwrapped_text_breaks_nowhere_else(string text, bool wrap, string[] expected)
    {
        var layout = TestFonts.NewEngine().Layout(text, new TextLayoutSettings(Size, 2.5f * Size, 0f) { Wrap = wrap });

        // Without wrapping, four characters stay together although 50 pixels hold only two. A
        // newline at the end, or two in a row, yields an empty line.
        Assert.Equal(expected, TestFonts.LineTexts(layout));
        // Distinct baselines show that empty lines take up height as well.
        Assert.Equal(layout.Lines.Count, layout.Lines.Select(l => l.Baseline).Distinct().Count());
    }
}
