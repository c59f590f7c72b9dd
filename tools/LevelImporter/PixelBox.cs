namespace Tessamoor.LevelImporter;

/// <summary>A box of whole design pixels, y pointing down as in SVG.</summary>
public readonly record struct PixelBox(int Left, int Top, int Width, int Height)
{
    public int Right => Left + Width;

    public int Bottom => Top + Height;

    public double CenterX => Left + (Width / 2.0);

    public double CenterY => Top + (Height / 2.0);

    public PixelBox Grown(int by, int maxWidth, int maxHeight)
    {
        var left = Math.Max(0, Left - by);
        var top = Math.Max(0, Top - by);
        return new PixelBox(left, top, Math.Min(maxWidth, Right + by) - left, Math.Min(maxHeight, Bottom + by) - top);
    }
}
