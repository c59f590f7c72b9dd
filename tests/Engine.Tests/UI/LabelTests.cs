/*
 * Checks how a Label measures, wraps, aligns and colours its text. Most tests build their label
 * through Fixed, which swaps in a FixedAdvanceLayouter so that sizes can be worked out by hand: a
 * CJK character is as wide as the font size, others half as wide, and a line is as tall as the
 * font size. The last two keep the default layouter with real fonts, so they mostly test relations
 * between values instead of exact sizes. Layout, preferred sizes and Mesh are read directly after
 * a change; only the size fitter needs a host step.
 */
using System.Numerics;
using Tessamoor.Engine.Tests.Text;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which matters for font
/// state they share.
/// </summary>
[Collection(FontCollection.Name)]
public sealed class LabelTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private Label Fixed(string text, float width, float height, float fontSize = 10f)
    {
        var label = _ui.Add<Label>("label", new Vector2(width, height));
        label.Layouter = new FixedAdvanceLayouter();
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// At size 20, two CJK characters and two letters give 2 * 20 + 2 * 10 = 60. Tags add no width,
    /// and a line break adds a line. The label's box is 0 by 0, so preferred sizes here can't
    /// depend on it.
    /// </summary>
    [Theory]
    [InlineData("你好ab", 20f, 60f, 20f)]
    [InlineData("<b>体力</b> 7", 10f, 30f, 10f)]
    [InlineData("一行\n两行", 10f, 20f, 20f)]
    public void The_fixed_measurer_gives_an_em_per_cjk_character_and_half_for_others(string text, float fontSize, float width, float height)
    {
        var label = Fixed(text, 0f, 0f, fontSize);

        Assert.Equal(width, label.PreferredWidth);
        Assert.Equal(height, label.PreferredHeight);
    }

    [Fact]
    public void Wrapping_breaks_cjk_anywhere_and_latin_between_words()
    {
        var cjk = Fixed("一二三四五六七", 50f, 100f);
        Assert.Equal([5, 2], cjk.Layout.Lines.Select(l => l.CharCount));
        Assert.Equal(20f, cjk.PreferredHeight);

        // The factor applies to both lines, the last one included: 2 * 10 * 1.5 = 30.
        cjk.LineSpacing = 1.5f;
        Assert.Equal(30f, cjk.PreferredHeight);

        var latin = Fixed("hello world", 40f, 100f);
        // The space at the break counts among the first line's six characters but not in its
        // width, which is 5 * 5 = 25.
        Assert.Equal([(0, 6), (6, 5)], latin.Layout.Lines.Select(l => (l.FirstChar, l.CharCount)));
        Assert.Equal(25f, latin.Layout.Lines[0].Width);
    }

    [Fact]
    public void Lines_below_the_box_are_truncated_unless_they_may_overflow()
    {
        // The second line would end at 20, below the box height of 15, so it is dropped whole.
        var label = Fixed("一二三四五六七", 50f, 15f);
        Assert.Single(label.Layout.Lines);
        Assert.True(label.Layout.Truncated);

        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(2, label.Layout.Lines.Count);
    }

    [Fact]
    public void Alignment_places_lines_in_the_box()
    {
        var label = Fixed("一二", 100f, 50f);
        label.Alignment = TextAnchor.LowerRight;

        var line = Assert.Single(label.Layout.Lines);
        // The line is 20 wide and 10 high, so it starts at 100 - 20 and 50 - 10, with Top measured
        // downwards from the top of the box.
        Assert.Equal(80f, line.X);
        Assert.Equal(40f, line.Top);
    }

    [Fact]
    public void A_size_fitter_sizes_a_label_to_its_text()
    {
        var label = Fixed("你好ab", 10f, 10f, 20f);
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // The fitter works during the host's step, so the rectangle has its new size only
        // afterwards.
        _ui.Host.Step();
        Assert.Equal(new Vector2(60f, 20f), label.RectTransform.Rect.Size);

        label.Text = "你好abcd";
        _ui.Host.Step();
        Assert.Equal(80f, label.RectTransform.Rect.Width);
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits()
    {
        var label = Fixed("一二三四五六七八九十", 100f, 20f);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 4;
        label.ResizeTextMaxSize = 30;

        // Ten characters on one line of 100 units need size 10; two lines of 20 would need size 14 and 28 units of height.
        Assert.Equal(10f, label.EffectiveFontSize);
        Assert.False(label.Layout.Truncated);
    }

    [Fact]
    public void The_default_layouter_uses_the_shipped_fonts_and_wraps_a_chinese_sentence_at_the_width()
    {
        Assert.IsType<FontTextLayouter>(Label.DefaultLayouter);
        const string sentence = "每一关都是一幅插画，点对地方才能继续前进。";
        var label = _ui.Add<Label>("question", new Vector2(200f, 400f));
        label.FontSize = 24f;
        label.Text = sentence;

        var layout = label.Layout;

        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 200.01f, $"line of width {l.Width}"));
        // Preferred width is that of the unwrapped text and so exceeds the box, while preferred
        // height below is that of the wrapped lines.
        Assert.True(label.PreferredWidth > 200f);
        Assert.Equal(sentence.Length, layout.Lines.Sum(l => l.CharCount));
        Assert.Equal(layout.Lines.Sum(l => l.Height), label.PreferredHeight, 2);
        Assert.NotEmpty(layout.Glyphs!.Quads);

        // Glyph quads become a mesh inside the label's rectangle.
        var mesh = label.Mesh;
        Assert.Equal(layout.Glyphs.Quads.Count, mesh.QuadCount);
        Assert.All(mesh.Segments, s => Assert.Equal(UiTextureKind.GlyphPage, s.Kind));
        var rect = label.RectTransform.Rect;
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Position.X, rect.X - 1f, rect.XMax + 1f));
    }

    [Fact]
    public void Untagged_glyphs_take_the_label_colour_and_tagged_ones_keep_theirs()
    {
        var label = _ui.Add<Label>("stats", new Vector2(400f, 100f));
        label.Text = "体力<color=#ff0000>7</color>";
        label.Color = new Color(0f, 0f, 1f, 0.5f);

        var colours = label.Mesh.Vertices.Select(v => v.Color).Distinct().ToArray();

        Assert.Contains(new Color(0f, 0f, 1f, 0.5f), colours);
        // The tag gives no alpha, so its red takes the label's 0.5.
        Assert.Contains(new Color(1f, 0f, 0f, 0.5f), colours);
    }
}
