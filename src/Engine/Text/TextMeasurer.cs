/*
 * Gives each styled character its glyph, advance, kerning and kind, which line breaking and quad
 * placement then read. Measure adds exactly one entry per character, also for those that draw
 * nothing, so both lists share their indices.
 */
namespace Tessamoor.Engine.Text;

internal static class TextMeasurer
{
    private const int TabSpaces = 4;

    public static void Measure(FontSystem fonts, List<StyledChar> chars, List<MeasuredChar> output)
    {
        output.Clear();
        for (var i = 0; i < chars.Count; i++)
        {
            var current = chars[i];
            var measured = MeasureOne(fonts, current);
            // Both neighbors must have a glyph to kern, so newlines and invisible characters
            // interrupt it.
            if (i > 0 && measured.Kind is CharKind.Visible or CharKind.Space)
            {
                var previous = chars[i - 1];
                var before = output[i - 1];
                // Kerning pairs belong to one face at one size.
                if (before.Kind is CharKind.Visible or CharKind.Space && previous.Size == current.Size && previous.Bold == current.Bold)
                    measured = measured with { KernBefore = fonts.GetKerning(before.Glyph, measured.Glyph, current.Size) };
            }
            output.Add(measured);
        }
    }

    private static MeasuredChar MeasureOne(FontSystem fonts, StyledChar c)
    {
        var codepoint = c.Codepoint;
        if (codepoint == '\n')
            return new MeasuredChar(default, 0f, 0f, CharKind.Newline);
        // A tab is a fixed advance, not a tab stop: with a space of 5 it is 20 wide.
        if (codepoint == '\t')
        {
            var space = fonts.Resolve(' ', c.Bold);
            return new MeasuredChar(space, TabSpaces * fonts.GetAdvance(space, c.Size), 0f, CharKind.Space);
        }
        // Newline and tab must be handled before this range. A carriage return lands here, so CR
        // LF breaks once. U+200B has no width but counts as a space.
        if (codepoint is < 0x20 or 0x7F or 0x200B or 0xFEFF or (>= 0x200C and <= 0x200F))
            return new MeasuredChar(default, 0f, 0f, codepoint == 0x200B ? CharKind.Space : CharKind.Invisible);
        var glyph = fonts.Resolve(codepoint, c.Bold);
        var kind = LineBreakRules.IsBreakingSpace(codepoint) ? CharKind.Space : CharKind.Visible;
        return new MeasuredChar(glyph, fonts.GetAdvance(glyph, c.Size), 0f, kind);
    }
}
