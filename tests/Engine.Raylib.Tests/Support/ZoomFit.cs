using System.Numerics;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>
/// Finds the zoom that turns one picture into another near a point: the centre and factor under which the pixels
/// around the point in the second picture best match where they came from in the first.
/// </summary>
internal static class ZoomFit
{
    private const int Reach = 80;
    private const int Spacing = 8;
    private const int CentreSearch = 24;

    /// <returns>The best centre and factor, their mean colour error, and the error with nothing zoomed.</returns>
    public static (Vector2 Centre, float Scale, float Error, float UnzoomedError) Find(RgbaImage before, RgbaImage after, Vector2 near)
    {
        var unzoomed = Error(before, after, near, near, 1f);
        var best = (Centre: near, Scale: 1f, Error: unzoomed);
        for (var scale = 1.01f; scale <= 1.6f; scale += 0.01f)
        {
            for (var dy = -CentreSearch; dy <= CentreSearch; dy += 2)
            {
                for (var dx = -CentreSearch; dx <= CentreSearch; dx += 2)
                {
                    var centre = near + new Vector2(dx, dy);
                    var error = Error(before, after, near, centre, scale);
                    if (error < best.Error)
                        best = (centre, scale, error);
                }
            }
        }
        return (best.Centre, best.Scale, best.Error, unzoomed);
    }

    // Each sampled pixel of the second picture came from centre + (pixel - centre) / scale in the first.
    private static float Error(RgbaImage before, RgbaImage after, Vector2 near, Vector2 centre, float scale)
    {
        var total = 0f;
        var count = 0;
        for (var y = -Reach; y <= Reach; y += Spacing)
        {
            for (var x = -Reach; x <= Reach; x += Spacing)
            {
                var seen = near + new Vector2(x, y);
                var source = centre + ((seen - centre) / scale);
                if (!Inside(after, seen) || !Inside(before, source))
                    continue;
                var a = after.GetPixel((int)seen.X, (int)seen.Y);
                var b = before.GetPixel((int)MathF.Round(source.X), (int)MathF.Round(source.Y));
                total += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                count++;
            }
        }
        return count == 0 ? float.MaxValue : total / count;
    }

    private static bool Inside(RgbaImage image, Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < image.Width - 1 && p.Y < image.Height - 1;
}
