using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace Tessamoor.LevelImporter;

/// <summary>
/// The box of what a cut actually draws, found by drawing it: transforms, strokes, clip paths and curves all count
/// exactly as the renderer sees them, which no geometry walk over the SVG would guarantee.
/// </summary>
public static class ArtBounds
{
    /// <summary>The drawn box on a canvas of the given size, or null when nothing is drawn.</summary>
    public static PixelBox? Of(string svg, int width, int height, string nameForErrors)
    {
        using var document = new SKSvg();
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(svg), writable: false);
        var picture = document.Load(stream) ?? throw new LevelImportException($"{nameForErrors}: Svg.Skia could not draw the cut.");
        var info = new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new LevelImportException($"{nameForErrors}: no {width} x {height} drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawPicture(picture);
        surface.Canvas.Flush();
        var alpha = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* target = alpha)
            {
                if (!surface.ReadPixels(info, (IntPtr)target, info.RowBytes, 0, 0))
                {
                    throw new LevelImportException($"{nameForErrors}: the drawn pixels could not be read.");
                }
            }
        }

        return Scan(alpha, info.RowBytes, width, height);
    }

    private static PixelBox? Scan(byte[] alpha, int rowBytes, int width, int height)
    {
        int left = width, top = height, right = -1, bottom = -1;
        for (var y = 0; y < height; y++)
        {
            var row = alpha.AsSpan(y * rowBytes, width);
            var first = row.IndexOfAnyExcept((byte)0);
            if (first < 0)
            {
                continue;
            }

            var last = row.LastIndexOfAnyExcept((byte)0);
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            top = Math.Min(top, y);
            bottom = y;
        }

        return right < 0 ? null : new PixelBox(left, top, right - left + 1, bottom - top + 1);
    }
}
