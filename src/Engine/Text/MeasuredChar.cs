namespace Tessamoor.Engine.Text;

internal enum CharKind
{
    Visible,
    Space,
    Newline,
    Invisible,
}

/// <summary>A visible character's glyph, pen advance and kerning against the character before it.</summary>
internal readonly record struct MeasuredChar(ResolvedGlyph Glyph, float Advance, float KernBefore, CharKind Kind);
