/*
 * Lays out text by adding up fixed character advances. Layout first reads the visible characters
 * into _chars, then breaks them into _lines without a width limit to find the preferred width, and
 * breaks them again if wrapping applies. The lines that fit the height are then aligned and added
 * to the result. Both lists are buffers refilled by every call, so one instance must not run two
 * layouts at the same time.
 */
using System.Text;

namespace Tessamoor.Engine.UI;

/// <summary>
/// A layouter without fonts: every CJK or full-width character advances one em, every other character half an em,
/// lines are one font size apart (times the line spacing). Good for tools and tests that need sizes, not pixels.
/// </summary>
public sealed class FixedAdvanceLayouter : ITextLayouter
{
    /// <summary>
    /// Lets a line that fits exactly stay in place despite float rounding.
    /// </summary>
    private const float Tolerance = 0.001f;

    private readonly List<Rune> _chars = [];
    /// <summary>
    /// Start is inclusive and End exclusive; both index _chars, not the source text, so tags are
    /// not counted.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = [];

    public static float Advance(Rune rune, float fontSize) => IsWide(rune.Value) ? fontSize : fontSize / 2f;

    public void Layout(string text, in LabelSettings settings, LabelLayout result)
    {
        ArgumentNullException.ThrowIfNull(text);
        result.Clear();
        result.DropGlyphs();
        ReadVisible(text, settings.RichText);

        // With no width limit only newlines split the text, so the widest line gives the preferred
        // width. These lines are also the final ones when wrapping is off.
        Break(float.PositiveInfinity, settings.FontSize);
        foreach (var line in _lines)
        {
            result.PreferredWidth = MathF.Max(result.PreferredWidth, line.Width);
        }

        if (settings.HorizontalOverflow == HorizontalWrapMode.Wrap && settings.Width > 0f)
        {
            Break(settings.Width, settings.FontSize);
        }

        var lineHeight = settings.FontSize * settings.LineSpacing;
        // Taken after wrapping but before truncation, so it includes lines that will be cut.
        result.PreferredHeight = _lines.Count * lineHeight;
        var shown = _lines.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate && settings.Height > 0f)
        {
            shown = 0;
            // The last line needs room for its font size only, not its spacing: at size 20,
            // spacing 1.5 and height 50, two lines show because 30 + 20 <= 50.
            while (shown < _lines.Count && ((shown * lineHeight) + settings.FontSize) <= settings.Height + Tolerance)
            {
                shown++;
            }
        }

        result.Truncated = shown < _lines.Count;
        var block = shown * lineHeight;
        var top = settings.Height > 0f ? (settings.Height - block) * settings.Alignment.VerticalFromTop() : 0f;
        // Without a set width, lines are aligned within the widest line.
        var boxWidth = settings.Width > 0f ? settings.Width : result.PreferredWidth;
        for (var i = 0; i < shown; i++)
        {
            var (start, end, width) = _lines[i];
            var x = (boxWidth - width) * settings.Alignment.Horizontal();
            result.AddLine(new LabelLine(start, end - start, x, top + (i * lineHeight), width, lineHeight));
        }
    }

    private void ReadVisible(string text, bool rich)
    {
        _chars.Clear();
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TagLength(text, i) is var tag and > 0)
            {
                i += tag;
                continue;
            }

            if (Rune.TryGetRuneAt(text, i, out var rune))
            {
                _chars.Add(rune);
                i += rune.Utf16SequenceLength;
            }
            else
            {
                // An unpaired surrogate counts as one replacement character, and the index still
                // moves on.
                _chars.Add(Rune.ReplacementChar);
                i++;
            }
        }
    }

    /// <summary>The length of a tag such as "&lt;b&gt;" or "&lt;color=#fff&gt;" at the index, or 0 when it is plain text.</summary>
    private static int TagLength(string text, int start)
    {
        if (start + 2 >= text.Length)
        {
            return 0;
        }

        var first = text[start + 1] == '/' ? start + 2 : start + 1;
        // A letter must follow the bracket or slash, so "a < b" stays plain text.
        if (first >= text.Length || !char.IsAsciiLetter(text[first]))
        {
            return 0;
        }

        for (var i = first; i < text.Length; i++)
        {
            if (text[i] == '>')
            {
                return i - start + 1;
            }

            if (text[i] == '<' || text[i] == '\n')
            {
                return 0;
            }
        }

        return 0;
    }

    /// <summary>Greedy lines: a Latin word moves whole to the next line when it can, anything else breaks between characters.</summary>
    private void Break(float width, float fontSize)
    {
        _lines.Clear();
        var start = 0;
        var pen = 0f;
        var lastSpace = -1;
        for (var i = 0; i < _chars.Count; i++)
        {
            var rune = _chars[i];
            if (rune.Value == '\n')
            {
                // The newline belongs to neither line.
                _lines.Add((start, i, Measure(start, i, fontSize)));
                start = i + 1;
                pen = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = Advance(rune, fontSize);
            var isSpace = Rune.IsWhiteSpace(rune);
            // Whitespace never starts a new line, and i > start keeps at least one character on
            // each line even when the width is smaller than its advance.
            if (!isSpace && pen + advance > width + Tolerance && i > start)
            {
                // At size 10 and width 20, "ab cd" overflows at d (20 + 5), so the line ends after
                // the space and c moves down with d. A wide character, or a word with no space
                // before it on the line, breaks right at i.
                var breakAt = !IsWide(rune.Value) && lastSpace >= start ? lastSpace + 1 : i;
                _lines.Add((start, breakAt, Measure(start, breakAt, fontSize)));
                start = breakAt;
                lastSpace = -1;
                // Characters carried down were already passed by the loop, so their width is
                // counted again here: 5 for the c above.
                pen = Measure(start, i, fontSize, trimTrailing: false);
            }

            if (isSpace)
            {
                lastSpace = i;
            }

            pen += advance;
        }

        // Added even when empty, so empty text or a final newline still yields a line of zero
        // width.
        _lines.Add((start, _chars.Count, Measure(start, _chars.Count, fontSize)));
    }

    /// <summary>Width of a run; trailing spaces do not count, as they are not seen at a line's end.</summary>
    private float Measure(int start, int end, float fontSize, bool trimTrailing = true)
    {
        if (trimTrailing)
        {
            while (end > start && Rune.IsWhiteSpace(_chars[end - 1]))
            {
                end--;
            }
        }

        var width = 0f;
        for (var i = start; i < end; i++)
        {
            width += Advance(_chars[i], fontSize);
        }

        return width;
    }

    /// <summary>
    /// Decides both the advance and whether a line may break directly before the character.
    /// </summary>
    private static bool IsWide(int codepoint) =>
        codepoint is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;
}
