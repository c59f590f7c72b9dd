namespace Tessamoor.Engine.Text;

/// <summary>
/// One glyph to draw: the atlas page and source pixels, where to draw them, and the colour.
/// <see cref="CharIndex"/> is the visible character it shows, or -1 for an added ellipsis. An italic glyph leans:
/// its top edge moves right by <see cref="TopShift"/> and its bottom edge by <see cref="BottomShift"/> (layout units).
/// </summary>
public readonly record struct GlyphQuad(int Page, AtlasRect Source, QuadRect Dest, Color Color, int CharIndex, float TopShift = 0f, float BottomShift = 0f);
