namespace Tessamoor.Engine.Text;

/// <summary>
/// Which face of the fallback chain draws a code point. <see cref="FaceIndex"/> is -1 for the
/// replacement box; <see cref="SimulatedBold"/> asks for an emboldened raster of a regular face.
/// </summary>
public readonly record struct ResolvedGlyph(int FaceIndex, int GlyphIndex, bool SimulatedBold)
{
    public static ResolvedGlyph Replacement(bool bold) => new(-1, 0, bold);

    public bool IsReplacement => FaceIndex < 0;
}
