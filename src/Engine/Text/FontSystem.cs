namespace Tessamoor.Engine.Text;

/// <summary>
/// The faces of a fallback chain and their shared glyph cache. A code point is drawn by the
/// first face that has it; one that no face has is drawn as a replacement box.
/// </summary>
public sealed class FontSystem
{
    private readonly List<FontFace> _faces = [];
    private readonly List<int> _regularFaces = [];
    private readonly List<int> _boldFaceOf = [];
    private readonly Dictionary<(int Codepoint, bool Bold), ResolvedGlyph> _resolved = [];
    private readonly HashSet<int> _missing = [];
    private readonly GlyphCache _cache;

    public FontSystem(GlyphAtlas? atlas = null, int maxPixelSize = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixelSize, 1);
        Atlas = atlas ?? new GlyphAtlas();
        MaxPixelSize = maxPixelSize;
        _cache = new GlyphCache(Atlas, _faces);
    }

    public GlyphAtlas Atlas { get; }

    /// <summary>Rasters are never made larger than this; larger text is scaled up from it.</summary>
    public int MaxPixelSize { get; }

    /// <summary>All faces, bold companions included; indices match <see cref="ResolvedGlyph.FaceIndex"/>.</summary>
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Code points that no face has, each recorded once, for a single report.</summary>
    public IReadOnlyCollection<int> MissingCodepoints => _missing;

    public int CachedGlyphCount => _cache.Count;

    /// <summary>Appends a face to the fallback chain, with an optional bold design of it.</summary>
    public void AddFace(FontFace regular, FontFace? bold = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        _faces.Add(regular);
        _regularFaces.Add(_faces.Count - 1);
        if (bold is null)
        {
            _boldFaceOf.Add(-1);
        }
        else
        {
            _faces.Add(bold);
            _boldFaceOf.Add(_faces.Count - 1);
        }
        _resolved.Clear();
    }

    /// <summary>The raster size for a requested size, so that nearby sizes share rasters.</summary>
    public int BucketPixelSize(float pixelSize) =>
        float.IsFinite(pixelSize) ? Math.Clamp((int)MathF.Round(pixelSize), 1, MaxPixelSize) : 1;

    public ResolvedGlyph Resolve(int codepoint, bool bold = false)
    {
        // Layout also happens off the loop (see the glyph cache); the lookup table must not be written twice at once.
        lock (_resolved)
        {
            if (_resolved.TryGetValue((codepoint, bold), out var found))
                return found;
            found = ResolveUncached(codepoint, bold);
            _resolved.Add((codepoint, bold), found);
            return found;
        }
    }

    public FontFace? GetFace(ResolvedGlyph glyph) => glyph.IsReplacement ? null : _faces[glyph.FaceIndex];

    /// <summary>The largest ascent, descent and gap of the chain, so that lines mixing faces keep one height.</summary>
    public FontVerticalMetrics GetVerticalMetrics(float pixelSize)
    {
        float ascent = 0, descent = 0, gap = 0;
        foreach (var index in _regularFaces)
        {
            var metrics = _faces[index].GetVerticalMetrics(pixelSize);
            ascent = MathF.Max(ascent, metrics.Ascent);
            descent = MathF.Max(descent, metrics.Descent);
            gap = MathF.Max(gap, metrics.LineGap);
        }
        return _regularFaces.Count == 0 ? new FontVerticalMetrics(pixelSize * 0.8f, pixelSize * 0.2f, 0f) : new FontVerticalMetrics(ascent, descent, gap);
    }

    /// <summary>The pen advance at an exact (not bucketed) size.</summary>
    public float GetAdvance(ResolvedGlyph glyph, float pixelSize)
    {
        if (glyph.IsReplacement)
        {
            var bucket = BucketPixelSize(pixelSize);
            return GlyphRaster.ReplacementBox(bucket).Advance * pixelSize / bucket;
        }
        var advance = _faces[glyph.FaceIndex].GetAdvance(glyph.GlyphIndex, pixelSize);
        if (glyph.SimulatedBold)
        {
            var bucket = BucketPixelSize(pixelSize);
            advance += GlyphRaster.BoldStrength(bucket) * pixelSize / bucket;
        }
        return advance;
    }

    /// <summary>Kerning applies only between two glyphs of the same face.</summary>
    public float GetKerning(ResolvedGlyph left, ResolvedGlyph right, float pixelSize) =>
        left.FaceIndex == right.FaceIndex && !left.IsReplacement
            ? _faces[left.FaceIndex].GetKerning(left.GlyphIndex, right.GlyphIndex, pixelSize)
            : 0f;

    /// <summary>The cached raster at a bucketed pixel size, made on first use.</summary>
    public GlyphEntry GetGlyph(ResolvedGlyph glyph, int pixelSize) =>
        _cache.Get(glyph, Math.Clamp(pixelSize, 1, MaxPixelSize));

    private ResolvedGlyph ResolveUncached(int codepoint, bool bold)
    {
        for (var slot = 0; slot < _regularFaces.Count; slot++)
        {
            var boldFace = _boldFaceOf[slot];
            if (bold && boldFace >= 0)
            {
                var boldGlyph = _faces[boldFace].FindGlyph(codepoint);
                if (boldGlyph != 0)
                    return new ResolvedGlyph(boldFace, boldGlyph, false);
            }
            var regular = _regularFaces[slot];
            var glyph = _faces[regular].FindGlyph(codepoint);
            if (glyph != 0)
                return new ResolvedGlyph(regular, glyph, bold);
        }
        _missing.Add(codepoint);
        return ResolvedGlyph.Replacement(bold);
    }
}
