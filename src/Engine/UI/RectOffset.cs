namespace Tessamoor.Engine.UI;

/// <summary>Padding inside a layout group, in canvas units. Plain fields, so templates can author it.</summary>
[Serializable]
public record struct RectOffset
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;

    public readonly int Vertical => Top + Bottom;
}
