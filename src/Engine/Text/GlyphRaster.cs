/*
 * Computes sizes and pixels for glyph images that no font supplies. GlyphCache uses these methods
 * to fill rasters, while FontSystem uses the same box and bold strength to compute advances, so a
 * change here moves both drawing and layout.
 */
namespace Tessamoor.Engine.Text;

/// <summary>Raster operations done by the engine itself: the replacement box and simulated bold.</summary>
internal static class GlyphRaster
{
    /// <summary>
    /// Never below one pixel, so small text still thickens: 16 gives 1 and 72 gives 3.
    /// </summary>
    public static int BoldStrength(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    /// <summary>Thickens a raster horizontally by <paramref name="strength"/> pixels into a wider target.</summary>
    public static void Embolden(ReadOnlySpan<byte> source, int width, int height, int strength, Span<byte> target)
    {
        var targetWidth = width + strength;
        for (var y = 0; y < height; y++)
        {
            var row = source.Slice(y * width, width);
            var outRow = target.Slice(y * targetWidth, targetWidth);
            for (var x = 0; x < targetWidth; x++)
            {
                // Each output pixel takes the strongest source pixel from x - strength to x, so
                // shapes grow only to the right: with strength 1, the row 0, 200, 50 becomes 0,
                // 200, 200, 50.
                byte max = 0;
                for (var from = Math.Max(0, x - strength); from <= Math.Min(width - 1, x); from++)
                    max = Math.Max(max, row[from]);
                outRow[x] = max;
            }
        }
    }

    public static (int Width, int Height, int OffsetX, int OffsetY, float Advance) ReplacementBox(int pixelSize)
    {
        var width = Math.Max(3, (int)MathF.Round(pixelSize * 0.5f));
        var height = Math.Max(3, (int)MathF.Round(pixelSize * 0.7f));
        var left = Math.Max(1, (int)MathF.Round(pixelSize * 0.05f));
        // The negative height puts the box on the baseline. Size 16 gives 8 by 11 pixels, one
        // pixel of space on each side and an advance of 10.
        return (width, height, left, -height, width + (2f * left));
    }

    /// <summary>Draws the outline of a rectangle filling the whole raster.</summary>
    public static void DrawBoxOutline(Span<byte> target, int width, int height, int pixelSize)
    {
        var line = Math.Max(1, pixelSize / 16);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var onEdge = x < line || y < line || x >= width - line || y >= height - line;
                target[(y * width) + x] = onEdge ? (byte)255 : (byte)0;
            }
        }
    }
}
