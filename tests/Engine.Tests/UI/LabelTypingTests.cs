/*
 * Checks two ways of revealing rich text one character at a time: a string tween that assigns
 * growing text to a label, and MaxVisibleCharacters, which limits what a label with its full text
 * draws. Both must show each character in the style it has in the finished text, with tags not
 * counted as characters. Texts supplies the same strings and visible counts to both theories.
 * Drawn reduces a layout to comparable character styles, Vertices exposes the final geometry, and
 * CountingLayouter shows whether a reveal caused another layout.
 */
using System.Numerics;
using Tessamoor.Engine.Tests.Text;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

/// <summary>A typing tween writing into a real label: what the tween types and what the label draws agree.</summary>
[Collection(FontCollection.Name)]
public sealed class LabelTypingTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The number is the count of characters drawn. A tag that isn't understood counts in full: the
    /// unsupported u pair gives 3 + 1 + 4, plus the last character, 9. A rejected colour also turns
    /// its closing tag into text, 12 + 1 + 8 = 21. Tags left open still style what follows and
    /// count for nothing.
    /// </summary>
    public static TheoryData<string, int> Texts() => new()
    {
        // Every supported tag, nested, then an unknown tag and malformed ones, which the label draws as text.
        { "a <i>b</i> c", 5 },
        { "<b>粗</b><i>斜</i><color=#FF000080>红</color><size=30>大</size>", 4 },
        { "<color=red>你<b>好<i>，<size=12>世</size></i></b>界</color>！", 6 },
        { "<u>下</u>划", 9 },
        { "<color=nope>x</color>", 21 },
        { "<b>开<i>口", 2 },
        { "a < b </i> <size=-1>c", 21 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_typed_step_draws_one_more_character_in_its_final_style(string text, int visible)
    {
        var label = _ui.Add<Label>("label", new Vector2(2000f, 200f));
        label.Layouter = new FontTextLayouter(TestFonts.NewEngine());
        label.Text = text;
        var final = Drawn(label);
        Assert.Equal(visible, final.Count);
        // Copied before the text is cleared, so that later layouts can't change the expected
        // values.
        var finalQuads = label.Layout.Glyphs!.Quads.ToList();
        label.Text = string.Empty;
        var steps = new List<List<(int, Color, float, bool, bool)>>();
        var quads = new List<int>();
        // The duration equals the visible count and the easing is linear, so each character gets
        // an equal share of the time.
        Tween.To(() => string.Empty, v => label.Text = v, text, visible).SetEase(Ease.Linear);
        for (var i = 0; i < (8 * visible) + 8; i++)
        {
            _ui.Host.Step(0.5f);
            var drawn = Drawn(label);
            // Only a change in the count is recorded, so several steps on the same character, or
            // after the end, add nothing. A skipped character or a step backwards would still
            // break the expected run 1, 2, 3 and so on.
            if (drawn.Count > 0 && (steps.Count == 0 || drawn.Count != steps[^1].Count))
            {
                steps.Add(drawn);
                quads.Add(label.Layout.Glyphs!.Quads.Count);
            }
        }

        // Characters appear one at a time, each drawn exactly as the full text draws it.
        Assert.Equal(Enumerable.Range(1, visible), steps.Select(s => s.Count));
        for (var n = 1; n <= visible; n++)
        {
            Assert.Equal(final.Take(n), steps[n - 1]);
            // Quads are counted through the character they belong to, because a character such as
            // a space need not have one.
            Assert.Equal(finalQuads.Count(q => q.CharIndex < n), quads[n - 1]);
        }

        Assert.Equal(text, label.Text);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_label_showing_its_first_characters_draws_them_as_their_prefix_draws_and_the_whole_as_the_plain_label(string text, int visible)
    {
        var revealed = FontLabel("revealed", text);
        var plain = FontLabel("plain", text);
        var whole = Vertices(plain);
        for (var n = 0; n <= visible; n++)
        {
            // The old way of typing: a label whose text is the prefix, its open tags closed.
            var prefix = FontLabel($"prefix {n}", RichTextTyping.VisiblePrefix(text, n));
            revealed.MaxVisibleCharacters = n;

            Assert.Equal(Vertices(prefix), Vertices(revealed));
            Assert.Equal(text, revealed.Text);
        }

        // A limit above the number of characters shows the whole text, and so does -1.
        revealed.MaxVisibleCharacters = visible + 5;
        Assert.Equal(whole, Vertices(revealed));
        revealed.MaxVisibleCharacters = -1;
        Assert.Equal(whole, Vertices(revealed));
    }

    [Fact]
    public void Revealing_more_characters_draws_them_without_laying_the_text_out_again()
    {
        var layouter = new CountingLayouter(new FontTextLayouter(TestFonts.NewEngine()));
        var label = _ui.Add<Label>("label", new Vector2(300f, 400f));
        label.Layouter = layouter;
        label.Text = "外婆说：<color=#7d4f8c>雾钟</color>不是自己走进沼泽的。它在等一个人。";
        label.MaxVisibleCharacters = 0;
        // Reading Mesh forces the first layout even with nothing visible, so the call count must
        // be taken after it.
        Assert.Equal(0, label.Mesh.QuadCount);
        var layouts = layouter.Calls;
        var lines = label.Layout.Lines.ToList();

        var drawn = new List<int>();
        // The text has 23 characters without its tags, each with one quad, so the quad count must
        // equal n.
        for (var n = 1; n <= 23; n++)
        {
            label.MaxVisibleCharacters = n;
            drawn.Add(label.Mesh.QuadCount);
        }

        Assert.Equal(layouts, layouter.Calls);
        Assert.Equal(lines, label.Layout.Lines);
        Assert.True(lines.Count > 1, "the text wraps, so the reveal crosses a line");
        Assert.Equal(Enumerable.Range(1, 23), drawn);

        // The coloured span is drawn in its colour from its first character on.
        label.MaxVisibleCharacters = 5;
        var quads = label.Layout.Glyphs!.Quads;
        // Each quad has four vertices, so vertex 16 is the first of the fifth quad, where the
        // coloured span begins.
        Assert.Equal(quads[4].Color, label.Mesh.Vertices[16].Color);
        Assert.NotEqual(quads[3].Color, quads[4].Color);
    }

    private Label FontLabel(string name, string text)
    {
        var label = _ui.Add<Label>(name, new Vector2(2000f, 200f));
        label.Layouter = new FontTextLayouter(TestFonts.NewEngine());
        label.Text = text;
        return label;
    }

    private static List<UiVertex> Vertices(Label label) => label.Mesh.Vertices.ToList();

    /// <summary>
    /// Passes each call on to the real layouter and counts it, so the label draws as usual while
    /// the test sees how often it asks for a layout.
    /// </summary>
    private sealed class CountingLayouter(ITextLayouter inner) : ITextLayouter
    {
        public int Calls { get; private set; }

        public void Layout(string text, in LabelSettings settings, LabelLayout result)
        {
            Calls++;
            inner.Layout(text, settings, result);
        }
    }

    [Fact]
    public void Italic_glyphs_lean_right_about_the_baseline()
    {
        var label = _ui.Add<Label>("label", new Vector2(400f, 100f));
        label.Layouter = new FontTextLayouter(TestFonts.NewEngine());
        label.Text = "A<i>A</i>";
        var quads = label.Layout.Glyphs!.Quads;

        Assert.Equal((0f, 0f), (quads[0].TopShift, quads[0].BottomShift));
        Assert.True(quads[1].TopShift > 0f);
        Assert.True(quads[1].TopShift > quads[1].BottomShift);
        // The source is the same as for the upright glyph, so the slant comes from shifting the
        // quad's edges, not from another glyph image.
        Assert.Equal(quads[0].Source, quads[1].Source);
    }

    /// <summary>
    /// Tuples compare by value, so whole lists can be checked with Assert.Equal. Positions are left
    /// out; only the character and its style count.
    /// </summary>
    private static List<(int, Color, float, bool, bool)> Drawn(Label label)
    {
        var glyphs = label.Layout.Glyphs!;
        return glyphs.Chars.Select(c => (c.Codepoint, c.Color, c.Size, c.Bold, c.Italic)).ToList();
    }
}
