namespace Tessamoor.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the box's width.</summary>
    Wrap,

    /// <summary>Lines run on past the box.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the box are not shown.</summary>
    Truncate,

    /// <summary>Lines run on below the box.</summary>
    Overflow,
}

/// <summary>Everything a label's layout depends on besides the text; equal settings give equal layouts.</summary>
public readonly record struct LabelSettings(
    float FontSize,
    float Width,
    float Height,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    bool RichText = true,
    float LineSpacing = 1f,
    float RasterScale = 1f);
