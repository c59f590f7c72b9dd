/*
 * Parses SVG bytes into a recorded Skia picture, draws that picture at a chosen scale, and
 * converts the resulting pixels to and from PNG. Load is the one entry to parsing: DesignSize and
 * Rasterize use its document for a single call and dispose it, while SvgPicture keeps it to draw
 * repeatedly. Drawing happens in premultiplied alpha, and ReadUnpremultiplied turns both drawn and
 * decoded images into the straight-alpha RgbaImage that EncodePng expects. No state is kept
 * between calls.
 */
using SkiaSharp;
using Svg.Skia;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Vector;

/// <summary>Turns SVG documents into pixels with Svg.Skia, and pixels into PNG files and back.</summary>
public static class SvgRasterizer
{
    /// <summary>The size the document declares (its width and height, or its view box), in design pixels.</summary>
    public static (float Width, float Height) DesignSize(byte[] svg, string nameForErrors = "SVG")
    {
        using var document = Load(svg, out var picture, nameForErrors);
        return (picture.CullRect.Width, picture.CullRect.Height);
    }

    /// <summary>
    /// Draws the document at <paramref name="scale"/> times its design size, or smaller when a side would pass
    /// <paramref name="maxSide"/>.
    /// </summary>
    public static RgbaImage Rasterize(byte[] svg, float scale, string nameForErrors = "SVG", int maxSide = int.MaxValue)
    {
        // Written as a negated comparison so that NaN, which compares false with everything, is
        // refused too.
        if (!(scale > 0f) || !float.IsFinite(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The scale must be a positive number.");
        using var document = Load(svg, out var picture, nameForErrors);
        var bounds = picture.CullRect;
        var side = MathF.Max(bounds.Width, bounds.Height);
        // The longer side decides, so the proportions hold: 2048 x 1024 at scale 3 would be 6144
        // wide, so with a limit of 4096 the scale drops to 2 and the image is 4096 x 2048. Load
        // has refused empty bounds, so the division is by a positive side.
        if (side * scale > maxSide)
            scale = maxSide / side;
        var width = Math.Max(1, (int)MathF.Ceiling(bounds.Width * scale));
        var height = Math.Max(1, (int)MathF.Ceiling(bounds.Height * scale));
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"{nameForErrors}: cannot make a {width} x {height} drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(scale);
        // Being added after the scale, this shift is in design pixels; it brings the bounds'
        // top-left corner to pixel (0, 0) even when the bounds start elsewhere.
        surface.Canvas.Translate(-bounds.Left, -bounds.Top);
        surface.Canvas.DrawPicture(picture);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        return ReadUnpremultiplied(image);
    }

    public static byte[] EncodePng(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(image.Pixels);
        using var skImage = SKImage.FromPixels(info, data, info.RowBytes)
            ?? throw new InvalidOperationException("The pixels could not be wrapped for PNG encoding.");
        using var png = skImage.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    public static RgbaImage DecodePng(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        // SvgRasterCache.Load catches this InvalidDataException and draws the art again.
        using var image = SKImage.FromEncodedData(png) ?? throw new InvalidDataException("The bytes are not a readable PNG image.");
        return ReadUnpremultiplied(image);
    }

    /// <summary>
    /// Skia converts the alpha while copying: a half-transparent red stored as (128, 0, 0, 128)
    /// comes out as (255, 0, 0, 128). Rows are packed at four bytes per pixel without padding.
    /// </summary>
    internal static RgbaImage ReadUnpremultiplied(SKImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* target = pixels)
            {
                if (!image.ReadPixels(info, (IntPtr)target, info.RowBytes, 0, 0))
                    throw new InvalidOperationException("The rasterized pixels could not be read back.");
            }
        }
        return new RgbaImage(image.Width, image.Height, pixels);
    }

    /// <summary>
    /// The caller owns the returned document and must keep it alive while using the picture, which
    /// is disposed with it. On failure the document is disposed here, since the caller never
    /// receives it.
    /// </summary>
    internal static SKSvg Load(byte[] svg, out SKPicture picture, string nameForErrors = "SVG")
    {
        ArgumentNullException.ThrowIfNull(svg);
        var document = new SKSvg();
        using var stream = new MemoryStream(svg, writable: false);
        SKPicture? loaded;
        try
        {
            loaded = document.Load(stream);
        }
        catch (Exception ex) when (ex is System.Xml.XmlException or InvalidOperationException or ArgumentException)
        {
            document.Dispose();
            throw new InvalidDataException($"{nameForErrors} is not a readable SVG document: {ex.Message}", ex);
        }
        if (loaded is null || loaded.CullRect.Width <= 0 || loaded.CullRect.Height <= 0)
        {
            document.Dispose();
            throw new InvalidDataException($"{nameForErrors} is not a readable SVG document or has no size.");
        }
        picture = loaded;
        return document;
    }
}
