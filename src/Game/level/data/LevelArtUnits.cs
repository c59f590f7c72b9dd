namespace Tessamoor.Game.Level;

/// <summary>How level art maps to world units: one design pixel of an SVG is a hundredth of a unit.</summary>
public static class LevelArtUnits
{
    public const float PixelsPerUnit = 100f;
}
