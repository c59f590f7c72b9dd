namespace Tessamoor.Engine.Text;

/// <summary>The result of laying out one text; reused by the engine to avoid allocation.</summary>
public sealed class TextLayout
{
    internal readonly List<StyledChar> CharList = [];
    internal readonly List<TextLine> LineList = [];
    internal readonly List<GlyphQuad> QuadList = [];

    /// <summary>The visible characters, tags removed.</summary>
    public IReadOnlyList<StyledChar> Chars => CharList;

    /// <summary>The lines shown, after overflow handling.</summary>
    public IReadOnlyList<TextLine> Lines => LineList;

    public IReadOnlyList<GlyphQuad> Quads => QuadList;

    /// <summary>Width of the widest line without wrapping, for size fitters and layout groups.</summary>
    public float PreferredWidth { get; internal set; }

    /// <summary>Height of all lines as wrapped at the box width, before truncation.</summary>
    public float PreferredHeight { get; internal set; }

    /// <summary>Whether lines or characters were dropped to fit the box.</summary>
    public bool Truncated { get; internal set; }

    internal void Clear()
    {
        CharList.Clear();
        LineList.Clear();
        QuadList.Clear();
        PreferredWidth = 0f;
        PreferredHeight = 0f;
        Truncated = false;
    }
}
