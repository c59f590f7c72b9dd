namespace Tessamoor.Engine.Text;

/// <summary>A line as a range of visible characters; <see cref="End"/> is exclusive and excludes the newline.</summary>
internal readonly record struct LineRange(int Start, int End, float Width);

/// <summary>Greedy line breaking: each line takes as many characters as fit the width.</summary>
internal static class LineBreaker
{
    private const float Tolerance = 0.001f;

    public static void Break(List<StyledChar> chars, List<MeasuredChar> measured, float maxWidth, List<LineRange> lines)
    {
        lines.Clear();
        var start = 0;
        var lastBreak = -1;
        var x = 0f;
        var i = 0;
        while (i < chars.Count)
        {
            var current = measured[i];
            if (current.Kind == CharKind.Newline)
            {
                lines.Add(Range(measured, start, i));
                start = i + 1;
                lastBreak = -1;
                x = 0f;
                i++;
                continue;
            }
            if (i > start && LineBreakRules.CanBreakBetween(chars[i - 1].Codepoint, chars[i].Codepoint))
                lastBreak = i;
            var step = (i > start ? current.KernBefore : 0f) + current.Advance;
            // Spaces may run past the edge: they hang at the end of the line.
            if (current.Kind != CharKind.Space && i > start && x + step > maxWidth + Tolerance)
            {
                // Without an opportunity (a word longer than the line, or punctuation after the
                // only character that fits) the break goes before the character: the width wins.
                var breakAt = lastBreak > start ? lastBreak : i;
                lines.Add(Range(measured, start, breakAt));
                start = breakAt;
                lastBreak = -1;
                x = Range(measured, start, i).Width + TrailingAdvance(measured, start, i);
                continue;
            }
            x += step;
            i++;
        }
        lines.Add(Range(measured, start, chars.Count));
    }

    /// <summary>The width of a range without its trailing spaces.</summary>
    public static LineRange Range(List<MeasuredChar> measured, int start, int end)
    {
        var width = 0f;
        var pending = 0f;
        for (var i = start; i < end; i++)
        {
            var m = measured[i];
            pending += (i > start ? m.KernBefore : 0f) + m.Advance;
            if (m.Kind == CharKind.Visible)
            {
                width += pending;
                pending = 0f;
            }
        }
        return new LineRange(start, end, width);
    }

    private static float TrailingAdvance(List<MeasuredChar> measured, int start, int end)
    {
        var trailing = 0f;
        for (var i = end - 1; i >= start && measured[i].Kind != CharKind.Visible; i--)
            trailing += (i > start ? measured[i].KernBefore : 0f) + measured[i].Advance;
        return trailing;
    }
}
