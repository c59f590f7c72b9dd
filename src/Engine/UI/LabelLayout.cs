using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.UI;

/// <summary>One laid-out line: its visible characters and its place, from the box's top-left with y down.</summary>
public readonly record struct LabelLine(int FirstChar, int CharCount, float X, float Top, float Width, float Height);

/// <summary>The result of laying out a label, reused between layouts.</summary>
public sealed class LabelLayout
{
    internal readonly List<LabelLine> LineList = [];
    private TextLayout? _glyphs;

    public IReadOnlyList<LabelLine> Lines => LineList;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth { get; set; }

    /// <summary>Height of all lines as wrapped at the box width, before truncation.</summary>
    public float PreferredHeight { get; set; }

    /// <summary>Whether lines or characters were dropped to fit the box.</summary>
    public bool Truncated { get; set; }

    /// <summary>Characters shown (tags removed), over all lines kept.</summary>
    public int VisibleCharCount
    {
        get
        {
            var count = 0;
            foreach (var line in LineList)
            {
                count += line.CharCount;
            }

            return count;
        }
    }

    /// <summary>The glyph layout with quads to draw, when a font-backed layouter made this; null from a measuring-only layouter.</summary>
    public TextLayout? Glyphs => _glyphs;

    /// <summary>The atlas the glyph quads refer to.</summary>
    public GlyphAtlas? Atlas { get; set; }

    public void Clear()
    {
        LineList.Clear();
        PreferredWidth = 0f;
        PreferredHeight = 0f;
        Truncated = false;
        Atlas = null;
    }

    public void AddLine(LabelLine line) => LineList.Add(line);

    /// <summary>The reusable glyph layout a font-backed layouter fills.</summary>
    public TextLayout GlyphsForWriting() => _glyphs ??= new TextLayout();

    internal void DropGlyphs() => _glyphs = null;
}

/// <summary>Lays a label's text out in its box: lines, preferred size and, for real fonts, glyph quads.</summary>
public interface ITextLayouter
{
    void Layout(string text, in LabelSettings settings, LabelLayout result);
}
