using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.UI;

/// <summary>Lays labels out with the real fonts, giving glyph quads to draw.</summary>
public sealed class FontTextLayouter(TextLayoutEngine engine) : ITextLayouter
{
    public TextLayoutEngine Engine { get; } = engine ?? throw new ArgumentNullException(nameof(engine));

    public void Layout(string text, in LabelSettings settings, LabelLayout result)
    {
        ArgumentNullException.ThrowIfNull(text);
        result.Clear();
        var glyphs = result.GlyphsForWriting();
        var layoutSettings = new TextLayoutSettings(settings.FontSize, settings.Width, settings.Height)
        {
            Horizontal = ((int)settings.Alignment % 3) switch
            {
                0 => HorizontalAlignment.Left,
                1 => HorizontalAlignment.Center,
                _ => HorizontalAlignment.Right,
            },
            Vertical = ((int)settings.Alignment / 3) switch
            {
                0 => VerticalAlignment.Top,
                1 => VerticalAlignment.Middle,
                _ => VerticalAlignment.Bottom,
            },
            Wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap,
            Overflow = settings.VerticalOverflow == VerticalWrapMode.Truncate ? TextOverflow.Truncate : TextOverflow.Overflow,
            LineSpacing = settings.LineSpacing,
            RichText = settings.RichText,
            RasterScale = settings.RasterScale,

            // Untagged text is laid out white; the label multiplies in its own colour when it builds its quads.
            Color = Color.White,
        };
        Engine.Layout(text, layoutSettings, glyphs);
        result.PreferredWidth = glyphs.PreferredWidth;
        result.PreferredHeight = glyphs.PreferredHeight;
        result.Truncated = glyphs.Truncated;
        result.Atlas = Engine.Fonts.Atlas;
        // The list itself, not its read-only face: an enumerator through the interface is garbage on every new text.
        foreach (var line in glyphs.LineList)
        {
            result.AddLine(new LabelLine(line.FirstChar, line.CharCount, line.X, line.Top, line.Width, line.Height));
        }
    }
}

/// <summary>The layouter labels use unless told otherwise: the shipped fonts when the content folder is found, else fixed advances.</summary>
public static class TextLayouters
{
    private static readonly Lazy<ITextLayouter?> ShippedFonts = new(LoadShippedFonts);

    /// <summary>The real fonts, loaded once per process (fonts never change while the game runs), or null without a content folder.</summary>
    public static ITextLayouter? Shipped => ShippedFonts.Value;

    public static ITextLayouter CreateDefault() => Shipped ?? new FixedAdvanceLayouter();

    private static ITextLayouter? LoadShippedFonts()
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory);
        if (root is null)
        {
            return null;
        }

        var loaded = DefaultFonts.Load(root);
        foreach (var problem in loaded.Problems)
        {
            Logging.Log.Error($"A font cannot be used: {problem}");
        }

        return loaded.Fonts is { } fonts ? new FontTextLayouter(new TextLayoutEngine(fonts)) : null;
    }
}
