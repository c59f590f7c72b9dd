namespace Tessamoor.Engine.Text;

/// <summary>
/// A cached glyph raster at one pixel size: where it lies in the atlas, and where its top-left
/// corner sits relative to the pen on the baseline (y down). <see cref="Page"/> is -1 for a
/// glyph without pixels, such as a space.
/// </summary>
public readonly record struct GlyphEntry(int Page, AtlasRect Source, int OffsetX, int OffsetY, float Advance, int PixelSize)
{
    public bool HasPixels => Page >= 0 && !Source.IsEmpty;
}
