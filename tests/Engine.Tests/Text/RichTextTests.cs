/*
 * Checks rich text from parsing through layout to the typing effect. The parser turns text into
 * styled characters, each with code point, colour, size, weight and source position; the layout
 * makes quads from them, and VisiblePrefix cuts the source so that only the first characters show.
 * A tag that cannot be understood stays visible as text, and the typing functions must count it
 * the same way as the parser. Colour parsing is also tested by itself.
 */
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

[Collection(FontCollection.Name)]
public sealed class RichTextTests
{
    /// <summary>
    /// The style outside any colour tag; characters after a closing tag must return to it.
    /// </summary>
    private static readonly Color Base = Color.White;

    [Theory]
    [InlineData("<color=#FF0000>甲</color>乙", 1f, 0f, 0f, 1f)]
    [InlineData("<color=#00FF0080>甲</color>乙", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("<color=yellow>甲</color>乙", 1f, 1f, 0f, 1f)]
    [InlineData("<color=\"blue\">甲</color>乙", 0f, 0f, 1f, 1f)]
    [InlineData("<color=#0F0>甲</color>乙", 0f, 1f, 0f, 1f)]
    public void Colour_tags_colour_only_the_glyphs_inside_them(string text, float r, float g, float b, float a)
    {
        var layout = TestFonts.NewEngine().Layout(text, new TextLayoutSettings(20f, 0f, 0f) { Color = Base });

        Assert.Equal(2, layout.Quads.Count);
        var tinted = layout.Quads[0].Color;
        // The alpha digits 80 are 128, hence 128/255, and the short form #0F0 doubles each digit
        // to 00FF00. Quotes around a name are accepted.
        Assert.Equal((r, g, b, a), (tinted.R, tinted.G, tinted.B, tinted.A));
        Assert.Equal(Base, layout.Quads[1].Color);
    }

    [Fact]
    public void Nested_tags_restore_the_outer_style_when_closed()
    {
        var parser = new RichTextParser();
        var chars = new List<StyledChar>();

        parser.Parse("<color=red>a<color=blue>b</color>c</color>d<size=40>e<b>f</b></size>g", true, Base, 20f, chars);

        Assert.Equal("abcdefg", string.Concat(chars.Select(c => (char)c.Codepoint)));
        // Closing blue returns "c" to red, not to the base colour, so open tags nest like a stack.
        Assert.Equal([Color.Parse("red"), Color.Parse("blue"), Color.Parse("red"), Base, Base, Base, Base], chars.Select(c => c.Color));
        // "f" is bold and still 40 high, because size and weight are tracked side by side.
        Assert.Equal([20f, 20f, 20f, 20f, 40f, 40f, 20f], chars.Select(c => c.Size));
        Assert.Equal([false, false, false, false, false, true, false], chars.Select(c => c.Bold));
    }

    [Fact]
    public void Size_tags_enlarge_their_glyphs_and_the_line()
    {
        var engine = TestFonts.NewEngine();

        var mixed = engine.Layout("中<size=40>中</size>中", new TextLayoutSettings(20f, 0f, 0f));
        var plain = engine.Layout("中中中", new TextLayoutSettings(20f, 0f, 0f));

        var small = mixed.Quads[0].Dest;
        var large = mixed.Quads[1].Dest;
        // 40 over 20 is a ratio of 2; the range allows for glyph images being whole pixels.
        Assert.InRange(large.Height / small.Height, 1.9f, 2.1f);
        // Equal bottoms of the two small glyphs show that the large one between them does not
        // shift the shared baseline.
        Assert.Equal(small.Bottom, mixed.Quads[2].Dest.Bottom, 2);
        Assert.True(mixed.Lines[0].Height > plain.Lines[0].Height);
        // The glyph at 40 advances as far as two at 20, so the mixed line is exactly one small
        // advance wider than the plain one.
        Assert.Equal(plain.PreferredWidth + TestFonts.Cjk.GetAdvance(TestFonts.Cjk.FindGlyph('中'), 20f), mixed.PreferredWidth, 2);
    }

    [Fact]
    public void Bold_tags_draw_bold_glyphs()
    {
        var fonts = TestFonts.NewSystem();
        var layout = new TextLayoutEngine(fonts).Layout("A<b>A</b>", new TextLayoutSettings(30f, 0f, 0f));

        Assert.NotEqual(layout.Quads[0].Source, layout.Quads[1].Source);
        // The bold quad must use the atlas entry of the bold face, not merely differ from the
        // regular one.
        Assert.Equal(fonts.GetGlyph(fonts.Resolve('A', bold: true), 30).Source, layout.Quads[1].Source);
    }

    [Theory]
    [InlineData("<color=nope>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=-3>x")]
    [InlineData("</b>x")]
    [InlineData("</color>x")]
    [InlineData("<unknown>x</unknown>")]
    [InlineData("<color=red")]
    [InlineData("a < b > c")]
    [InlineData("<<b>>")]
    [InlineData("<>")]
    [InlineData("<")]
    public void Malformed_or_unknown_tags_show_as_plain_text(string text)
    {
        var layout = TestFonts.NewEngine().Layout(text, new TextLayoutSettings(20f, 0f, 0f));

        var shown = string.Concat(layout.Chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));
        // Only "<<b>>" contains a valid tag: the inner <b> is taken out and "<>" remains. Every
        // other input must appear unchanged, including closing tags with nothing open.
        Assert.Equal(text.Replace("<<b>>", "<>", StringComparison.Ordinal), shown);
    }

    [Fact]
    public void Broken_utf16_shows_the_replacement_character_and_supplementary_characters_stay_whole()
    {
        var parser = new RichTextParser();
        var chars = new List<StyledChar>();

        parser.Parse("\uD800x\U00020000y", true, Base, 20f, chars);

        // The lone surrogate becomes U+FFFD instead of failing, and the pair stays a single code
        // point.
        Assert.Equal([0xFFFD, 'x', 0x20000, 'y'], chars.Select(c => c.Codepoint));
        // Source indices count UTF-16 units: U+20000 occupies 2 and 3, so "y" is at 4.
        Assert.Equal([0, 1, 2, 4], chars.Select(c => c.SourceIndex));
    }

    [Fact]
    public void A_plain_label_shows_tags_literally()
    {
        const string text = "<color=red>红</color><b>粗</b>";

        var layout = TestFonts.NewEngine().Layout(text, new TextLayoutSettings(20f, 0f, 0f) { RichText = false });

        Assert.Equal(text, string.Concat(layout.Chars.Select(c => (char)c.Codepoint)));
        // With rich text off the red tag has no effect, and the colour is white without being set.
        Assert.All(layout.Quads, quad => Assert.Equal(Color.White, quad.Color));
    }

    [Theory]
    [InlineData("<color=red>你好</color>", 0, "")]
    [InlineData("<color=red>你好</color>", 1, "<color=red>你</color>")]
    [InlineData("<color=red>你好</color>", 2, "<color=red>你好</color>")]
    [InlineData("<color=red>你好</color>", 9, "<color=red>你好</color>")]
    [InlineData("a<b>bc</b>d", 1, "a")]
    [InlineData("a<b>bc</b>d", 2, "a<b>b</b>")]
    [InlineData("a<b>bc</b>d", 3, "a<b>bc</b>")]
    [InlineData("<size=30><color=#FF0000>甲乙</color></size>丙", 1, "<size=30><color=#FF0000>甲</color></size>")]
    [InlineData("<x>ab", 2, "<x")]
    [InlineData("甲<color=red>乙", 1, "甲")]
    public void Typing_prefixes_keep_tags_whole(string text, int visible, string expected)
    {
        // Open tags are closed after the cut, and a tag is not opened before a character inside it
        // shows: one character of "a<b>bc</b>d" is just "a". Unknown tags count letter by letter,
        // so two characters of "<x>ab" are "<x". A count beyond the end gives the whole text.
        Assert.Equal(expected, RichTextTyping.VisiblePrefix(text, visible));
    }

    [Theory]
    [InlineData("<color=red>你好</color>，<b>世界</b><size=30>！</size>")]
    [InlineData("<color=#00000080>a<b>b<size=12>c</size></b></color>d")]
    [InlineData("<bad>x<color=red>y")]
    public void Every_typing_prefix_shows_the_first_characters_in_their_final_style(string text)
    {
        var parser = new RichTextParser();
        var full = new List<StyledChar>();
        var partial = new List<StyledChar>();
        parser.Parse(text, true, Base, 20f, full);
        // Both must agree on which tags are text; otherwise typing would stop early or run on
        // after the end.
        Assert.Equal(full.Count, RichTextTyping.CountVisible(text));

        // Runs from the empty prefix up to and including the full text.
        for (var count = 0; count <= full.Count; count++)
        {
            // The list is reused for each count, so Parse has to replace its contents and not
            // append to them.
            parser.Parse(RichTextTyping.VisiblePrefix(text, count), true, Base, 20f, partial);
            var expected = full.Take(count).Select(c => (c.Codepoint, c.Color, c.Size, c.Bold));
            // Colour, size and weight are compared too, so a character never changes its look as
            // more text appears.
            Assert.Equal(expected, partial.Select(c => (c.Codepoint, c.Color, c.Size, c.Bold)));
        }
    }

    [Theory]
    [InlineData("#FFFFFF", 1f, 1f, 1f, 1f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    [InlineData("#336699CC", 0.2f, 0.4f, 0.6f, 0.8f)]
    [InlineData("Red", 1f, 0f, 0f, 1f)]
    [InlineData("green", 0f, 128f / 255f, 0f, 1f)]
    public void Colours_parse_from_hex_and_names(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParse(text, out var color));
        // Hex pairs are divided by 255: 33 is 51, giving 0.2, and CC is 204, giving 0.8. "Red"
        // shows that case is ignored, and green is the half-bright 128.
        Assert.Equal(new Color(r, g, b, a), color);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#GGGGGG")]
    [InlineData("#12345")]
    [InlineData("reddish")]
    public void Colour_parsing_rejects_bad_text(string text)
    {
        // The same bad text gives false from TryParse and an exception from Parse; five hex digits
        // match no accepted length.
        Assert.False(Color.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Color.Parse(text));
    }
}
