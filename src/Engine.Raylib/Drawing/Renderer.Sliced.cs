using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    /// <summary>
    /// A nine-slice sprite: corners keep their size (times <paramref name="borderScale"/>), edges
    /// stretch one way, the centre both ways.
    /// </summary>
    public void DrawSliced(GameTexture texture, SliceBorder border, ScreenRect dest, Color tint, float borderScale = 1f, SpriteEffect effect = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var left = border.Left * borderScale;
        var right = border.Right * borderScale;
        var bottom = border.Bottom * borderScale;
        var top = border.Top * borderScale;
        // A destination smaller than its borders squeezes them proportionally instead of overlapping.
        var shrinkX = left + right > dest.Width && left + right > 0 ? dest.Width / (left + right) : 1f;
        var shrinkY = bottom + top > dest.Height && bottom + top > 0 ? dest.Height / (bottom + top) : 1f;
        left *= shrinkX;
        right *= shrinkX;
        bottom *= shrinkY;
        top *= shrinkY;

        Span<float> sx = [0, border.Left, texture.Width - border.Right, texture.Width];
        Span<float> sy = [0, border.Top, texture.Height - border.Bottom, texture.Height];
        Span<float> dx = [dest.X, dest.X + left, dest.XMax - right, dest.XMax];
        // Destination rows from the top edge down, to pair with texture rows from the top.
        Span<float> dy = [dest.YMax, dest.YMax - top, dest.Y + bottom, dest.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                var h = dy[row] - dy[row + 1];
                if (w <= 0f || h <= 0f || sx[col + 1] <= sx[col] || sy[row + 1] <= sy[row])
                    continue;
                var source = new ScreenRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                DrawTexture(texture, source, new ScreenRect(dx[col], dy[row + 1], w, h), tint, effect);
            }
        }
    }
}
