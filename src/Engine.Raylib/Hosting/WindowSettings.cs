namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>The window as the player left it: its windowed size and whether it filled the screen.</summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen)
{
    public static WindowSettings Default { get; } = new(540, 960, false);

    public const int MinimumSide = 120;

    public bool IsUsable => Width >= MinimumSide && Height >= MinimumSide && Width <= 16384 && Height <= 16384;

    /// <summary>Shrinks the size, keeping its aspect, so that it fits inside the given area.</summary>
    public WindowSettings FitInside(int maxWidth, int maxHeight)
    {
        if (maxWidth <= 0 || maxHeight <= 0 || (Width <= maxWidth && Height <= maxHeight))
            return this;
        var scale = MathF.Min(maxWidth / (float)Width, maxHeight / (float)Height);
        return this with
        {
            Width = Math.Max(MinimumSide, (int)(Width * scale)),
            Height = Math.Max(MinimumSide, (int)(Height * scale)),
        };
    }
}
