using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

public enum ImageFormat
{
    Png,
    Svg,
}

/// <summary>
/// A picture as loaded headless: its file bytes and pixel size. The rendering layer turns it into a sprite through an
/// <see cref="IAssetConverter"/>; until then it is only data.
/// </summary>
public sealed class ImageAsset : EngineObject
{
    internal ImageAsset(string key, ImageFormat format, int width, int height, ReadOnlyMemory<byte> bytes)
    {
        Key = key;
        Name = Path.GetFileNameWithoutExtension(key);
        Format = format;
        Width = width;
        Height = height;
        Bytes = bytes;
    }

    public string Key { get; }

    public ImageFormat Format { get; }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlyMemory<byte> Bytes { get; }

    protected internal override void DestroyNow() => MarkDestroyed();
}
