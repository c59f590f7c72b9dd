using System.Numerics;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// One acting mask sprite, as it would be drawn: part of a texture (device pixels, rows from the top) laid on the
/// parallelogram from <see cref="BottomLeft"/> along <see cref="Across"/> and <see cref="Up"/> in game pixels (y up).
/// Texels with less alpha than <see cref="AlphaCutoff"/> are not part of the mask.
/// </summary>
public readonly record struct MaskShape(GameTexture Texture, ScreenRect Source, Vector2 BottomLeft, Vector2 Across, Vector2 Up, float AlphaCutoff)
{
    /// <summary>
    /// What the effect program needs to read this mask at a target pixel: the rows taking the pixel to the sprite's
    /// 0..1 square and that square's place in the texture. False when the shape has no area, so it masks nothing.
    /// </summary>
    /// <param name="gameUnitsPerTargetPixel">Game pixels per render target pixel, on each axis.</param>
    internal bool TryGetReader(Vector2 gameUnitsPerTargetPixel, out MaskReader reader)
    {
        reader = default;
        var det = (Across.X * Up.Y) - (Across.Y * Up.X);
        var native = Texture.Native;
        if (MathF.Abs(det) < 1e-6f || native.Width <= 0 || native.Height <= 0 || !float.IsFinite(det))
            return false;
        // The inverse of game = BottomLeft + s * Across + t * Up, with game = target pixel * scale.
        var k = gameUnitsPerTargetPixel;
        var s = new Vector3(Up.Y * k.X / det, -Up.X * k.Y / det, ((Up.X * BottomLeft.Y) - (Up.Y * BottomLeft.X)) / det);
        var t = new Vector3(-Across.Y * k.X / det, Across.X * k.Y / det, ((Across.Y * BottomLeft.X) - (Across.X * BottomLeft.Y)) / det);
        // The square's bottom (t = 0) is the source's last row.
        var uv = new Vector4(Source.X / native.Width, Source.YMax / native.Height, Source.Width / native.Width, -Source.Height / native.Height);
        reader = new MaskReader(native, s, t, uv, AlphaCutoff);
        return true;
    }
}

/// <summary>A mask sprite as the effect program reads it.</summary>
internal readonly record struct MaskReader(Raylib_cs.Texture2D Art, Vector3 S, Vector3 T, Vector4 Uv, float Cutoff);
