/*
 * Wraps one parsed font and converts its font units to pixels. Load validates the bytes, parses
 * them and passes the result to the private constructor, which rejects an unusable em scale, so a
 * caller only gets a face that passed these steps. Measuring and rasterizing both scale through
 * ScaleFor, so a raster matches its box when glyph and pixel size are the same in both calls.
 * After Dispose, the methods that read the font must not be called.
 */
using StbTrueTypeSharp;

namespace Tessamoor.Engine.Text;

/// <summary>One TrueType/OpenType face; sizes are em sizes in pixels.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascentUnits;
    private readonly int _descentUnits;
    private readonly int _lineGapUnits;
    /// <summary>
    /// Pixels per font unit at an em size of one pixel. With 2048 units per em it is 1/2048, so at
    /// 16 pixels an advance of 1024 units becomes 8 pixels.
    /// </summary>
    private readonly float _unitsToEm;

    private FontFace(string name, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        _info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        _ascentUnits = ascent;
        _descentUnits = descent;
        _lineGapUnits = lineGap;
        _unitsToEm = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        // The negated comparison also rejects NaN, which a test for "<= 0" would let through.
        if (!(_unitsToEm > 0f) || float.IsInfinity(_unitsToEm))
            throw SfntCheck.Broken(name, "its units per em are invalid");
    }

    public string Name { get; }

    public int GlyphCount => _info.numGlyphs;

    /// <summary>Loads a face from the bytes of a font file; a broken file throws <see cref="InvalidDataException"/>.</summary>
    public static FontFace Load(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        var offset = SfntCheck.Validate(data, name);
        StbTrueType.stbtt_fontinfo? info;
        try
        {
            info = StbTrueType.CreateFont(data, offset);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            // Index, argument and null errors from the parser become the exception that
            // DefaultFonts.TryLoad reports as a damaged file.
            throw SfntCheck.Broken(name, "its tables are inconsistent");
        }
        if (info is null)
            throw SfntCheck.Broken(name, "the rasterizer rejected it");
        return new FontFace(name, info);
    }

    public float ScaleFor(float pixelSize) => _unitsToEm * pixelSize;

    public FontVerticalMetrics GetVerticalMetrics(float pixelSize)
    {
        var scale = ScaleFor(pixelSize);
        // Fonts store the descent as a negative number below the baseline, so the sign is flipped
        // to give a positive Descent: -512 units at 2048 per em and 16 pixels gives 4.
        return new FontVerticalMetrics(_ascentUnits * scale, -_descentUnits * scale, _lineGapUnits * scale);
    }

    /// <summary>The glyph of a code point, or 0 when the face has none.</summary>
    public int FindGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);

    public float GetAdvance(int glyph, float pixelSize)
    {
        int advance, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &leftBearing);
        return advance * ScaleFor(pixelSize);
    }

    public float GetKerning(int leftGlyph, int rightGlyph, float pixelSize) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph) * ScaleFor(pixelSize);

    /// <summary>The pixel box of a glyph's raster relative to the pen on the baseline (y down).</summary>
    internal (int X0, int Y0, int X1, int Y1) GetBitmapBox(int glyph, float pixelSize)
    {
        var scale = ScaleFor(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Rasterizes into <paramref name="target"/> (alpha bytes, row stride = width).</summary>
    internal void Rasterize(int glyph, float pixelSize, Span<byte> target, int width, int height)
    {
        // Glyphs without an area, such as spaces, stop here. Beyond this point the rasterizer
        // writes through a raw pointer without span bounds checks, so target must hold at least
        // width * height bytes.
        if (width <= 0 || height <= 0)
            return;
        var scale = ScaleFor(pixelSize);
        fixed (byte* output = target)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, width, scale, scale, glyph);
    }

    public void Dispose() => _info.Dispose();
}
