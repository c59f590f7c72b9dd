namespace Tessamoor.LevelImporter;

/// <summary>
/// Maps design pixels of one picture (origin top-left, y down) to the world units of the object the picture is drawn
/// on (origin at the picture's centre, y up), at the game's pixels per unit.
/// </summary>
public readonly record struct ArtSpace(int Width, int Height)
{
    public static readonly decimal PixelsPerUnit = (decimal)Game.Level.LevelArtUnits.PixelsPerUnit;

    public decimal X(double designX) => ((decimal)designX - (Width / 2m)) / PixelsPerUnit;

    public decimal Y(double designY) => ((Height / 2m) - (decimal)designY) / PixelsPerUnit;

    public static decimal Length(int pixels) => pixels / PixelsPerUnit;
}
