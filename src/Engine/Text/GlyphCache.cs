/*
 * Get answers from the dictionary or, on a miss, rasterizes the glyph into a reused scratch buffer
 * and has Place copy it into the atlas. Lookup, rasterizing and insertion all run under one lock,
 * which also guards the scratch buffers and the atlas writes made from here. Face indices in the
 * keys refer to the list shared with FontSystem, so faces may be appended but not reordered.
 */
namespace Tessamoor.Engine.Text;

/// <summary>Rasterizes each (face, glyph, pixel size, bold) once, on first use, into the atlas.</summary>
internal sealed class GlyphCache(GlyphAtlas atlas, IReadOnlyList<FontFace> faces)
{
    /// <summary>
    /// Entries are kept for the life of the cache; their rectangles stay valid because the atlas
    /// never evicts or moves a glyph.
    /// </summary>
    private readonly Dictionary<Key, GlyphEntry> _entries = [];
    private byte[] _scratch = new byte[4096];
    private byte[] _boldScratch = new byte[4096];

    public int Count => _entries.Count;

    // Text is laid out off the loop too (a second loop, a worker measuring); one glyph is rasterized once either way.
    private readonly Lock _gate = new();

    public GlyphEntry Get(ResolvedGlyph glyph, int pixelSize)
    {
        var key = new Key(glyph, pixelSize);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var entry))
                return entry;
            entry = glyph.IsReplacement ? RasterizeReplacement(pixelSize) : RasterizeFaceGlyph(glyph, pixelSize);
            _entries.Add(key, entry);
            return entry;
        }
    }

    private GlyphEntry RasterizeFaceGlyph(ResolvedGlyph glyph, int pixelSize)
    {
        var face = faces[glyph.FaceIndex];
        var (x0, y0, x1, y1) = face.GetBitmapBox(glyph.GlyphIndex, pixelSize);
        var width = x1 - x0;
        var height = y1 - y0;
        var advance = face.GetAdvance(glyph.GlyphIndex, pixelSize);
        // A glyph with an empty box, such as a space, is still cached with its advance, and page
        // -1 marks that there is nothing to draw.
        if (width <= 0 || height <= 0)
            return new GlyphEntry(-1, default, x0, y0, advance, pixelSize);
        var raster = Scratch(ref _scratch, width * height);
        // The buffer can still hold the previous glyph's bytes, so it is zeroed before drawing.
        raster.Clear();
        face.Rasterize(glyph.GlyphIndex, pixelSize, raster, width, height);
        if (glyph.SimulatedBold)
        {
            var strength = GlyphRaster.BoldStrength(pixelSize);
            // Emboldening needs its own buffer because it reads the source while writing wider
            // rows. A 10 by 12 glyph with strength 1 needs 11 * 12 = 132 bytes, and its advance
            // grows by the same pixel.
            var bold = Scratch(ref _boldScratch, (width + strength) * height);
            GlyphRaster.Embolden(raster, width, height, strength, bold);
            return Place(bold, width + strength, height, x0, y0, advance + strength, pixelSize);
        }
        return Place(raster, width, height, x0, y0, advance, pixelSize);
    }

    private GlyphEntry RasterizeReplacement(int pixelSize)
    {
        var (width, height, offsetX, offsetY, advance) = GlyphRaster.ReplacementBox(pixelSize);
        var raster = Scratch(ref _scratch, width * height);
        GlyphRaster.DrawBoxOutline(raster, width, height, pixelSize);
        return Place(raster, width, height, offsetX, offsetY, advance, pixelSize);
    }

    private GlyphEntry Place(ReadOnlySpan<byte> raster, int width, int height, int offsetX, int offsetY, float advance, int pixelSize)
    {
        // A glyph larger than a whole page keeps its metrics but draws nothing.
        if (!atlas.TryAdd(width, height, raster, out var page, out var rect))
            return new GlyphEntry(-1, default, offsetX, offsetY, advance, pixelSize);
        return new GlyphEntry(page.Index, rect, offsetX, offsetY, advance, pixelSize);
    }

    private static Span<byte> Scratch(ref byte[] buffer, int length)
    {
        // Growth at least doubles the buffer: from 4096, a request for 5000 gives 8192 and one for
        // 10000 gives 10000. Old contents are dropped, so a span must be used up before the same
        // buffer is requested again.
        if (buffer.Length < length)
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
        return buffer.AsSpan(0, length);
    }

    private readonly record struct Key(ResolvedGlyph Glyph, int PixelSize);
}
