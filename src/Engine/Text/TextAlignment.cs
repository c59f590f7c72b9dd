namespace Tessamoor.Engine.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>What happens to text that does not fit the box.</summary>
public enum TextOverflow
{
    /// <summary>Everything is drawn, also outside the box.</summary>
    Overflow,

    /// <summary>Lines below the box, and (without wrapping) characters past its right edge, are dropped.</summary>
    Truncate,

    /// <summary>As <see cref="Truncate"/>, and the last shown line ends in "…".</summary>
    Ellipsis,
}
