namespace Tessamoor.Engine.Raylib.Drawing;

internal static class ColorConversion
{
    public static RlColor ToRaylib(this Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The same bytes as <see cref="ToRaylib"/>, packed as a batched vertex carries them (red first in memory).</summary>
    public static uint ToPacked(this Color color) =>
        ToByte(color.R) | ((uint)ToByte(color.G) << 8) | ((uint)ToByte(color.B) << 16) | ((uint)ToByte(color.A) << 24);

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
