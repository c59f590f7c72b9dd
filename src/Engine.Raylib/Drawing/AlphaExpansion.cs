namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>Turns single-channel coverage (the glyph atlas) into white RGBA pixels that a tint colours.</summary>
internal static class AlphaExpansion
{
    public static void ToWhiteRgba(ReadOnlySpan<byte> alpha, Span<byte> rgba)
    {
        if (rgba.Length < alpha.Length * 4)
            throw new ArgumentException("The RGBA buffer is smaller than four bytes per alpha byte.", nameof(rgba));
        for (var i = 0; i < alpha.Length; i++)
        {
            var o = i * 4;
            rgba[o] = 255;
            rgba[o + 1] = 255;
            rgba[o + 2] = 255;
            rgba[o + 3] = alpha[i];
        }
    }
}
