using SkiaSharp;
using Svg.Skia;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Vector;

/// <summary>
/// A parsed SVG document kept for drawing parts of it again and again, as a zoomed view asks for them. Drawing only
/// reads the recorded picture, so it may run on a worker thread; one caller at a time.
/// </summary>
public sealed class SvgPicture : IDisposable
{
    private readonly SKSvg _document;
    private readonly SKPicture _picture;

    private SvgPicture(SKSvg document, SKPicture picture)
    {
        _document = document;
        _picture = picture;
    }

    /// <summary>The design size, in design pixels.</summary>
    public float Width => _picture.CullRect.Width;

    public float Height => _picture.CullRect.Height;

    public static SvgPicture Load(byte[] svg, string nameForErrors = "SVG")
    {
        var document = SvgRasterizer.Load(svg, out var picture, nameForErrors);
        return new SvgPicture(document, picture);
    }

    /// <summary>
    /// Draws the part of the document from (<paramref name="x"/>, <paramref name="y"/>) (design pixels, y down from the
    /// top-left corner) into an image of <paramref name="width"/> x <paramref name="height"/> pixels, at
    /// <paramref name="scale"/> image pixels per design pixel.
    /// </summary>
    public RgbaImage Rasterize(float x, float y, int width, int height, float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The scale must be a positive number.");
        if (width < 1 || height < 1 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a drawable image size.");
        var bounds = _picture.CullRect;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Cannot make a {width} x {height} drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(scale);
        surface.Canvas.Translate(-bounds.Left - x, -bounds.Top - y);
        surface.Canvas.DrawPicture(_picture);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        return SvgRasterizer.ReadUnpremultiplied(image);
    }

    public void Dispose() => _document.Dispose();
}
