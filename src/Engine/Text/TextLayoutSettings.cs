namespace Tessamoor.Engine.Text;

/// <summary>
/// Everything a layout depends on besides the text; equal settings give equal layouts.
/// A width or height of 0 or less (or infinity) means the box is unbounded in that direction.
/// </summary>
public readonly record struct TextLayoutSettings
{
    public TextLayoutSettings(float fontSize, float width, float height)
    {
        FontSize = fontSize;
        Width = width;
        Height = height;
    }

    /// <summary>Em size in layout units.</summary>
    public float FontSize { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public HorizontalAlignment Horizontal { get; init; } = HorizontalAlignment.Left;
    public VerticalAlignment Vertical { get; init; } = VerticalAlignment.Top;
    public bool Wrap { get; init; } = true;
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Whether tags are read; a plain label shows them literally.</summary>
    public bool RichText { get; init; } = true;

    public Color Color { get; init; } = Color.White;

    /// <summary>Screen pixels per layout unit: glyphs are rasterized at size times this, so zoomed text stays crisp.</summary>
    public float RasterScale { get; init; } = 1f;

    internal bool HasWidth => Width > 0f && float.IsFinite(Width);
    internal bool HasHeight => Height > 0f && float.IsFinite(Height);
}
