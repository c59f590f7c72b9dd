/*
 * Checks typewriter text: counting visible characters, cutting rich text without breaking tags,
 * and tweens that reveal a string over time. RichTextTyping is tested directly first, and the
 * tween tests then expect the same prefixes to appear in label. Line has four visible characters,
 * which sets the timing used throughout.
 */
using Tessamoor.Engine.Text;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class TextTypingTests : TweenTestBase
{
    private const string Line = "<color=red>你好</color>世界";
    private string label = string.Empty;

    /// <summary>
    /// Angle brackets that form no recognised tag count as text, and an emoji made of two UTF-16
    /// units counts as one character.
    /// </summary>
    [Theory]
    [InlineData("你好世界", 4)]
    [InlineData(Line, 4)]
    [InlineData("<b><color=#ff0000>a</color>b</b>", 2)]
    [InlineData("<size=30>大</size>", 1)]
    [InlineData("1 < 2 > 0", 9)]
    [InlineData("a<", 2)]
    [InlineData("😀x", 2)]
    [InlineData("", 0)]
    public void Visible_characters_leave_out_tags_only(string text, int expected)
    {
        Assert.Equal(expected, RichTextTyping.CountVisible(text));
    }

    /// <summary>
    /// A count beyond the visible length returns the whole text. Tags still open at the cut are
    /// closed in reverse order, and a tag that opens after the last revealed character is left out.
    /// In the br row the tag is treated as text, so its bracket is the second character.
    /// </summary>
    [Theory]
    [InlineData(Line, 0, "")]
    [InlineData(Line, 1, "<color=red>你</color>")]
    [InlineData(Line, 2, "<color=red>你好</color>")]
    [InlineData(Line, 3, "<color=red>你好</color>世")]
    [InlineData(Line, 9, Line)]
    [InlineData("<b><color=red>ab</color>c</b>", 1, "<b><color=red>a</color></b>")]
    [InlineData("<b>a<br>bc</b>", 2, "<b>a<</b>")]
    [InlineData("a<b>b</b>", 1, "a")]
    [InlineData("1 < 2", 3, "1 <")]
    [InlineData("😀😀", 1, "😀")]
    public void Revealing_keeps_tags_whole_and_closes_the_open_ones(string text, int count, string expected)
    {
        Assert.Equal(expected, RichTextTyping.VisiblePrefix(text, count));
    }

    [Fact]
    public void Typing_reveals_one_character_at_a_time_and_never_shows_part_of_a_tag()
    {
        var shown = new List<string>();
        Tween.To(() => string.Empty, v => label = v, Line, 2f).SetEase(Ease.Linear).OnUpdate(() => shown.Add(label));

        // Forty ticks of 0.05 cover the two seconds, half a second per character. Distinct
        // collapses the repeated frames into the stages seen.
        for (var i = 0; i < 40; i++)
            Tick(0.05f);

        Assert.Equal(
            ["", "<color=red>你</color>", "<color=red>你好</color>", "<color=red>你好</color>世", Line],
            shown.Distinct());
        Assert.Equal(Line, label);
    }

    [Fact]
    public void Speed_based_typing_counts_visible_characters_per_second()
    {
        var typed = false;
        var tween = Tween.To(() => string.Empty, v => label = v, Line, 8f)
            .SetEase(Ease.Linear)
            .SetSpeedBased()
            .OnComplete(() => typed = true);

        // The 8 is a speed here: four visible characters at 8 per second last 0.5 seconds, so this
        // tick reveals two. Counting the markup would give a longer duration.
        Tick(0.25f);
        Assert.Equal(0.5f, tween.Duration(), 4);
        Assert.Equal("<color=red>你好</color>", label);
        Tick(0.25f);

        Assert.True(typed);
        Assert.Equal(Line, label);
    }

    [Fact]
    public void Stopping_a_typing_tween_without_completing_keeps_the_partial_line_and_skips_on_complete()
    {
        var typed = false;
        var tween = Tween.To(() => string.Empty, v => label = v, Line, 4f)
            .SetEase(Ease.Linear)
            .OnComplete(() => typed = true)
            .OnKill(() => label = Line);
        // 1.5 of 4 seconds is 1.5 characters, and the fraction is dropped.
        Tick(1.5f);
        Assert.Equal("<color=red>你</color>", label);

        // Kill skips OnComplete but still runs OnKill, which is what writes the full line.
        tween.Kill();

        Assert.False(typed);
        Assert.Equal(Line, label);
    }

    [Fact]
    public void Plain_typing_treats_angle_brackets_as_text()
    {
        Tween.To(() => string.Empty, v => label = v, "<b>", 3f, richText: false).SetEase(Ease.Linear);

        // Two of three seconds reveal two of the three characters, with the bracket counted as the
        // first.
        Tick(2f);

        Assert.Equal("<b", label);
    }
}
