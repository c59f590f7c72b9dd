using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// A picture known by its key and pixel size. Pixels are optional (RGBA, 4 bytes each, bottom row first) so headless
/// code can ask about transparency; the backend uploads the picture itself.
/// </summary>
public sealed class Texture : EngineObject
{
    public Texture(string key, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}.", nameof(pixels));
        }

        Key = key;
        Name = key;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Key { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[]? Pixels { get; }

    /// <summary>The backend's handle once uploaded; the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Alpha of a pixel from 0 to 1; 1 when the texture has no pixel data or the point lies outside.</summary>
    public float GetAlpha(int x, int y)
    {
        if (Pixels is null || x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return 1f;
        }

        return Pixels[(((y * Width) + x) * 4) + 3] / 255f;
    }

    protected internal override void DestroyNow() => MarkDestroyed();
}
