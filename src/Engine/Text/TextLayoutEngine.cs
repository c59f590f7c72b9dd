/*
 * Turns a text and its settings into positioned lines and textured quads. Layout parses the text
 * into styled characters, measures them, breaks them into ranges, stacks and trims the lines in
 * PlaceLines, and finally aligns them and emits quads in AlignAndEmit. The steps must run in that
 * order, since each reads what the one before left in the result or in the scratch lists. Entry i
 * of the measured list belongs to character i of the result, so neither list may change on its own
 * between measuring and emitting.
 */
namespace Tessamoor.Engine.Text;

/// <summary>
/// Lays out text into lines and glyph quads. One engine may serve many labels on the main
/// thread; its scratch lists are reused between calls.
/// </summary>
public sealed class TextLayoutEngine(FontSystem fonts)
{
    private const int Ellipsis = 0x2026;
    /// <summary>
    /// Absorbs rounding in summed float widths: a line of 100.0005 still fits a box of 100.
    /// </summary>
    private const float Tolerance = 0.001f;

    /// <summary>How far an italic glyph leans: horizontal units per unit of height above the baseline.</summary>
    public const float ItalicSlant = 0.2f;

    /// <summary>
    /// Overwritten by each Layout call, so two calls on one engine must not overlap.
    /// </summary>
    private readonly RichTextParser _parser = new();
    private readonly List<MeasuredChar> _measured = [];
    private readonly List<LineRange> _ranges = [];

    public FontSystem Fonts { get; } = fonts ?? throw new ArgumentNullException(nameof(fonts));

    public TextLayout Layout(string text, TextLayoutSettings settings)
    {
        var result = new TextLayout();
        Layout(text, settings, result);
        return result;
    }

    /// <summary>Lays out into <paramref name="result"/>, replacing what it held.</summary>
    public void Layout(string text, TextLayoutSettings settings, TextLayout result)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(result);
        // Runs before the result is cleared, so rejected settings leave the previous layout
        // intact.
        Validate(settings);
        result.Clear();
        var chars = result.CharList;
        _parser.Parse(text, settings.RichText, settings.Color, settings.FontSize, chars);
        TextMeasurer.Measure(Fonts, chars, _measured);

        // With no width limit no line is too long, so these ranges give the unwrapped width. They
        // also stay in use for placing when the wrapping pass below is skipped.
        LineBreaker.Break(chars, _measured, float.PositiveInfinity, _ranges);
        foreach (var range in _ranges)
            result.PreferredWidth = MathF.Max(result.PreferredWidth, range.Width);
        if (settings.Wrap && settings.HasWidth)
            LineBreaker.Break(chars, _measured, settings.Width, _ranges);

        PlaceLines(settings, result);
        AlignAndEmit(settings, result);
    }

    private static void Validate(TextLayoutSettings settings)
    {
        // The negated comparison also catches NaN, for which a plain "at most zero" test would be
        // false. Width and height need no check here, because unusable values count as unbounded.
        if (!(settings.FontSize > 0f) || !float.IsFinite(settings.FontSize))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.FontSize, "The font size must be a positive number.");
        if (!(settings.LineSpacing >= 0f) || !float.IsFinite(settings.LineSpacing))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.LineSpacing, "The line spacing must be zero or more.");
        if (!(settings.RasterScale > 0f) || !float.IsFinite(settings.RasterScale))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.RasterScale, "The raster scale must be a positive number.");
    }

    /// <summary>Stacks the lines from the top, dropping those below the box when asked to.</summary>
    private void PlaceLines(TextLayoutSettings settings, TextLayout result)
    {
        var chars = result.CharList;
        var limitHeight = settings.Overflow != TextOverflow.Overflow && settings.HasHeight;
        var top = 0f;
        var stillFits = true;
        foreach (var range in _ranges)
        {
            // An empty line has no characters to take a height from and uses the base size;
            // otherwise the largest character decides, so sizes 20 and 40 on one line give metrics
            // for 40.
            var size = settings.FontSize;
            if (range.End > range.Start)
            {
                size = 0f;
                for (var i = range.Start; i < range.End; i++)
                    size = MathF.Max(size, chars[i].Size);
            }
            var metrics = Fonts.GetVerticalMetrics(size);
            var height = metrics.LineHeight * settings.LineSpacing;
            // Once a line fails, the later ones are dropped too, even smaller ones that would fit,
            // so the shown lines stay an unbroken run from the top. Only ascent and descent must
            // fit, not the spacing below: with ascent 8, descent 2 and a line height of 12, two
            // lines fit a box of 22.
            stillFits &= !limitHeight || top + metrics.Ascent + metrics.Descent <= settings.Height + Tolerance;
            // The zeros for X and the quad range are filled in by AlignAndEmit.
            if (stillFits)
                result.LineList.Add(new TextLine(range.Start, range.End - range.Start, 0, 0, 0f, top, top + metrics.Ascent, range.Width, height, false));
            // Grows for dropped lines too, so the preferred height covers the whole text.
            top += height;
        }
        result.PreferredHeight = top;
        if (result.LineList.Count < _ranges.Count)
        {
            result.Truncated = true;
            if (settings.Overflow == TextOverflow.Ellipsis && result.LineList.Count > 0)
                result.LineList[^1] = result.LineList[^1] with { Ellipsized = true };
        }
        // Must follow the marking above: a last line that fitted by itself may have to shrink to
        // make room for its ellipsis.
        if (settings.Overflow != TextOverflow.Overflow && settings.HasWidth)
        {
            for (var i = 0; i < result.LineList.Count; i++)
                FitLineWidth(settings, result, i);
        }
    }

    /// <summary>Shortens a line to the box width, leaving room for the ellipsis when it gets one.</summary>
    private void FitLineWidth(TextLayoutSettings settings, TextLayout result, int index)
    {
        var line = result.LineList[index];
        // A line gets an ellipsis either because lines below it were dropped or because it is too
        // wide itself.
        var ellipsize = settings.Overflow == TextOverflow.Ellipsis && (line.Ellipsized || line.Width > settings.Width + Tolerance);
        var room = settings.Width - (ellipsize ? EllipsisAdvance(result, line) : 0f);
        if (line.Width <= room + Tolerance && !line.Ellipsized)
            return;
        var end = line.FirstChar + line.CharCount;
        var range = LineBreaker.Range(_measured, line.FirstChar, end);
        // Drops one character at a time and measures again. In a box of 100 with an ellipsis of
        // 12, the line shrinks until it is at most 88 wide. If the ellipsis alone exceeds the box,
        // the room is negative and the loop stops at an empty line.
        while (range.Width > room + Tolerance && end > line.FirstChar)
        {
            end--;
            range = LineBreaker.Range(_measured, line.FirstChar, end);
        }
        if (end < line.FirstChar + line.CharCount)
            result.Truncated = true;
        result.LineList[index] = line with { CharCount = end - line.FirstChar, Width = range.Width, Ellipsized = ellipsize };
    }

    private float EllipsisAdvance(TextLayout result, TextLine line)
    {
        var style = EllipsisStyle(result, line);
        return Fonts.GetAdvance(Fonts.Resolve(Ellipsis, style.Bold), style.Size);
    }

    /// <summary>
    /// The ellipsis takes the style of the line's last character. An empty line borrows from the
    /// character at its start, clamped to the list: start 2 in a text of 2 characters gives index
    /// 1.
    /// </summary>
    private static StyledChar EllipsisStyle(TextLayout result, TextLine line) =>
        line.CharCount > 0 ? result.CharList[line.FirstChar + line.CharCount - 1]
        : result.CharList.Count > 0 ? result.CharList[Math.Min(line.FirstChar, result.CharList.Count - 1)]
        : default;

    private void AlignAndEmit(TextLayoutSettings settings, TextLayout result)
    {
        var lines = result.LineList;
        var widest = 0f;
        var blockHeight = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, line.Width + (line.Ellipsized ? EllipsisAdvance(result, line) : 0f));
            blockHeight += line.Height;
        }
        // Without a box width, lines align against the widest shown one: if that is 80, a centered
        // line of 50 starts at 15.
        var boxWidth = settings.HasWidth ? settings.Width : widest;
        // A block taller than its box gets a negative offset: 24 in a box of 20 starts at -2 for
        // Middle and -4 for Bottom.
        var offsetY = !settings.HasHeight ? 0f : settings.Vertical switch
        {
            VerticalAlignment.Middle => (settings.Height - blockHeight) / 2f,
            VerticalAlignment.Bottom => settings.Height - blockHeight,
            _ => 0f,
        };
        // Used to snap baselines to pixels: at scale 2, a baseline of 10.3 becomes 21 / 2 = 10.5.
        var scale = settings.RasterScale;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var ellipsisWidth = line.Ellipsized ? EllipsisAdvance(result, line) : 0f;
            var fullWidth = line.Width + ellipsisWidth;
            var x = settings.Horizontal switch
            {
                HorizontalAlignment.Center => (boxWidth - fullWidth) / 2f,
                HorizontalAlignment.Right => boxWidth - fullWidth,
                _ => 0f,
            };
            // Whole screen pixels for the baseline keep every glyph row sharp.
            var baseline = MathF.Round((line.Baseline + offsetY) * scale) / scale;
            // Quads of one line are appended together, so a start and a count describe them. The
            // count can differ from the character count, since spaces add no quad and an ellipsis
            // adds one.
            var firstQuad = result.QuadList.Count;
            var pen = x;
            var end = line.FirstChar + line.CharCount;
            for (var c = line.FirstChar; c < end; c++)
            {
                var measured = _measured[c];
                // Kerning is relative to the preceding character, which for the first one is not
                // on this line.
                if (c > line.FirstChar)
                    pen += measured.KernBefore;
                if (measured.Kind == CharKind.Visible)
                    EmitQuad(result, measured.Glyph, result.CharList[c].Size, pen, baseline, result.CharList[c].Color, c, scale, result.CharList[c].Italic);
                pen += measured.Advance;
            }
            if (line.Ellipsized)
            {
                var style = EllipsisStyle(result, line);
                var color = result.CharList.Count > 0 ? style.Color : settings.Color;
                var size = style.Size > 0f ? style.Size : settings.FontSize;
                // Placed at the line's width, not at the pen, which has also moved over trailing
                // spaces. The index -1 says that no source character belongs to this quad.
                EmitQuad(result, Fonts.Resolve(Ellipsis, style.Bold), size, x + line.Width, baseline, color, -1, scale, style.Italic);
            }
            lines[i] = line with
            {
                X = x,
                Top = line.Top + offsetY,
                Baseline = baseline,
                FirstQuad = firstQuad,
                QuadCount = result.QuadList.Count - firstQuad,
            };
        }
    }

    private void EmitQuad(TextLayout result, ResolvedGlyph glyph, float size, float pen, float baseline, Color color, int charIndex, float scale, bool italic)
    {
        // The raster size may differ from the requested one. For size 15 at scale 2 the request is
        // 30; if the bucket is 32, each raster pixel becomes 15 / 32 layout units.
        var bucket = Fonts.BucketPixelSize(size * scale);
        var entry = Fonts.GetGlyph(glyph, bucket);
        if (!entry.HasPixels)
            return;
        // Raster pixels of the bucketed size, mapped back to layout units at the exact size.
        var unit = size / bucket;
        var dest = new QuadRect(pen + (entry.OffsetX * unit), baseline + (entry.OffsetY * unit), entry.Source.Width * unit, entry.Source.Height * unit);
        // The fonts have no italic faces: an italic glyph leans about its baseline instead.
        var top = italic ? ItalicSlant * (baseline - dest.Y) : 0f;
        // Negative below the baseline: a bottom edge 3 units under it shifts by -0.6, while a top
        // edge 10 units above shifts by 2.
        var bottom = italic ? ItalicSlant * (baseline - dest.Bottom) : 0f;
        result.QuadList.Add(new GlyphQuad(entry.Page, entry.Source, dest, color, charIndex, top, bottom));
    }
}
