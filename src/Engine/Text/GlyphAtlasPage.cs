namespace Tessamoor.Engine.Text;

/// <summary>
/// One single-channel alpha texture of the glyph atlas. The backend uploads it when
/// <see cref="Version"/> differs from the version it uploaded last.
/// </summary>
public sealed class GlyphAtlasPage
{
    private readonly ShelfPacker _packer;

    internal GlyphAtlasPage(int index, int width, int height)
    {
        Index = index;
        Width = width;
        Height = height;
        Pixels = new byte[width * height];
        _packer = new ShelfPacker(width, height);
    }

    public int Index { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Alpha bytes, row by row from the top, stride = <see cref="Width"/>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows by one whenever pixels change.</summary>
    public int Version { get; private set; }

    public bool IsDirty { get; private set; }

    /// <summary>Called by the backend after it uploaded the pixels.</summary>
    public void MarkUploaded() => IsDirty = false;

    internal bool TryReserve(int width, int height, out AtlasRect rect)
    {
        rect = default;
        if (!_packer.TryPack(width, height, out var x, out var y))
            return false;
        rect = new AtlasRect(x, y, width, height);
        return true;
    }

    /// <summary>Copies a raster (stride = width of <paramref name="area"/>) into a reserved area.</summary>
    internal void Write(AtlasRect area, ReadOnlySpan<byte> raster)
    {
        for (var row = 0; row < area.Height; row++)
        {
            raster.Slice(row * area.Width, area.Width)
                .CopyTo(Pixels.AsSpan(((area.Y + row) * Width) + area.X, area.Width));
        }
        Version++;
        IsDirty = true;
    }
}
