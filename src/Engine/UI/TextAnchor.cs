namespace Tessamoor.Engine.UI;

/// <summary>Where content sits in its box: text in a label, children in a layout group.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom: measured down from the top, as layouts place rows.</summary>
    public static float VerticalFromTop(this TextAnchor anchor) => (int)anchor / 3 * 0.5f;
}
