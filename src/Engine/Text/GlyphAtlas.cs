namespace Tessamoor.Engine.Text;

/// <summary>Atlas pages that are added as glyphs fill the earlier ones; nothing is ever evicted.</summary>
public sealed class GlyphAtlas
{
    private readonly List<GlyphAtlasPage> _pages = [];

    public GlyphAtlas(int pageSize = 1024, int padding = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 8);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }

    /// <summary>Empty pixels kept around each glyph so that filtering does not bleed in a neighbour.</summary>
    public int Padding { get; }

    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    /// <summary>Places a raster; false when it is larger than a whole page.</summary>
    internal bool TryAdd(int width, int height, ReadOnlySpan<byte> raster, out GlyphAtlasPage page, out AtlasRect rect)
    {
        var paddedWidth = width + (2 * Padding);
        var paddedHeight = height + (2 * Padding);
        page = null!;
        rect = default;
        if (paddedWidth > PageSize || paddedHeight > PageSize)
            return false;
        // Only the newest page is tried: adding stays cheap, at the cost of gaps left in older pages.
        if (_pages.Count == 0 || !_pages[^1].TryReserve(paddedWidth, paddedHeight, out var padded))
        {
            _pages.Add(new GlyphAtlasPage(_pages.Count, PageSize, PageSize));
            if (!_pages[^1].TryReserve(paddedWidth, paddedHeight, out padded))
                return false;
        }
        page = _pages[^1];
        rect = new AtlasRect(padded.X + Padding, padded.Y + Padding, width, height);
        page.Write(rect, raster);
        return true;
    }
}
