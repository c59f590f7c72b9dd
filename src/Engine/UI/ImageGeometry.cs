/*
 * Appends the quads for sliced and partly filled images to a mesh the caller supplies, holding no
 * state between calls. Slicing hands the screen and texture borders to a grid and adds a quad for
 * each cell the grid yields. Filling either crops one rectangle along an axis or sweeps around the
 * centre, quadrant by quadrant. In each fill, position and texture coordinates are cut by the same
 * fraction, so a changing amount uncovers the picture without stretching it.
 */
using System.Numerics;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.UI;

/// <summary>The quads of sliced and filled images.</summary>
internal static class ImageGeometry
{
    /// <summary>Nine quads: fixed corners, edges stretched along one axis, the centre along both; borders shrink to fit a small rectangle.</summary>
    public static void Sliced(UiMesh mesh, Rect rect, IUiSprite sprite, Vector4 border, bool fillCenter, Color color)
    {
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        // The floor of one pixel keeps a zero-sized sprite from dividing by zero.
        var uvPerPixel = (uvMax - uvMin) / new Vector2(MathF.Max(1f, sprite.Size.X), MathF.Max(1f, sprite.Size.Y));
        // Texture borders come from the sprite's own pixels, separately from the on-screen border:
        // 16 pixels of a 64-pixel sprite spanning u 0 to 0.5 take 0.125.
        var uvBorder = sprite.Border * new Vector4(uvPerPixel, uvPerPixel.X, uvPerPixel.Y);
        var grid = new SliceGrid(rect.Min, rect.Max, border, uvMin, uvMax, uvBorder);
        for (var row = 0; row < SliceGrid.Cells; row++)
        {
            for (var column = 0; column < SliceGrid.Cells; column++)
            {
                if ((row != 1 || column != 1 || fillCenter) && grid.TryGetCell(column, row, out var min, out var max, out var uv0, out var uv1))
                {
                    mesh.AddRect(Rect.FromMinMax(min, max), uv0, uv1, color);
                }
            }
        }
    }

    public static void Filled(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, Image.FillMethodKind method, int origin, float amount, bool clockwise, Color color)
    {
        if (amount <= 0f)
        {
            return;
        }

        switch (method)
        {
            case Image.FillMethodKind.Horizontal:
                {
                    var fromRight = origin == 1;
                    var width = rect.Width * amount;
                    var x = fromRight ? rect.XMax - width : rect.X;
                    // From the right at amount 0.25, u runs from three quarters of the range to
                    // its end, matching the quad's shifted left edge.
                    var u0 = fromRight ? float.Lerp(uvMax.X, uvMin.X, amount) : uvMin.X;
                    var u1 = fromRight ? uvMax.X : float.Lerp(uvMin.X, uvMax.X, amount);
                    mesh.AddRect(new Rect(x, rect.Y, width, rect.Height), new Vector2(u0, uvMin.Y), new Vector2(u1, uvMax.Y), color);
                    break;
                }

            case Image.FillMethodKind.Vertical:
                {
                    var fromTop = origin == 1;
                    var height = rect.Height * amount;
                    var y = fromTop ? rect.YMax - height : rect.Y;
                    var v0 = fromTop ? float.Lerp(uvMax.Y, uvMin.Y, amount) : uvMin.Y;
                    var v1 = fromTop ? uvMax.Y : float.Lerp(uvMin.Y, uvMax.Y, amount);
                    mesh.AddRect(new Rect(rect.X, y, rect.Width, height), new Vector2(uvMin.X, v0), new Vector2(uvMax.X, v1), color);
                    break;
                }

            default:
                Radial360(mesh, rect, uvMin, uvMax, origin, amount, clockwise, color);
                break;
        }
    }

    /// <summary>
    /// A sweep around the centre, measured in the rectangle's own proportions (so a quarter always covers one quadrant),
    /// emitted as one polygon per quadrant it touches.
    /// </summary>
    private static void Radial360(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, int origin, float amount, bool clockwise, Color color)
    {
        // Degrees counter-clockwise from +x of the sweep's starting edge: bottom, right, top, left.
        var start = (origin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sweep = amount * 360f;
        // The range always ascends, whatever the direction: origin 0 at amount 0.25 gives -180 to
        // -90 clockwise, or -90 to 0 otherwise.
        var from = clockwise ? start - sweep : start;
        var to = clockwise ? start : start + sweep;

        // Floor, because a bare cast rounds towards zero: -135 degrees must start in quadrant -2,
        // not -1.
        var first = (int)MathF.Floor(from / 90f);
        for (var k = first; k * 90f < to; k++)
        {
            var a0 = MathF.Max(from, k * 90f);
            var a1 = MathF.Min(to, (k + 1) * 90f);
            // Skips slivers that float rounding can leave at a quadrant boundary.
            if (a1 - a0 <= 1e-4f)
            {
                continue;
            }

            var centre = Vertex(rect, uvMin, uvMax, Vector2.Zero, color);
            var p0 = Vertex(rect, uvMin, uvMax, OnSquare(a0), color);
            var p1 = Vertex(rect, uvMin, uvMax, OnSquare(a1), color);
            var cornerAngle = (k * 90f) + 45f;
            // A sweep passing the rectangle's corner needs a vertex there, or the edge would cut
            // straight across it; otherwise repeating p1 collapses the quad to a triangle.
            var middle = a0 < cornerAngle && cornerAngle < a1 ? Vertex(rect, uvMin, uvMax, OnSquare(cornerAngle), color) : p1;
            mesh.AddQuad(centre, p0, middle, p1);
        }
    }

    /// <summary>Where a ray from the centre at this angle leaves the square [-1, 1]².</summary>
    private static Vector2 OnSquare(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // The larger component of a unit vector is at least about 0.707, so the division is safe
        // from zero; 45 degrees gives (1, 1).
        var reach = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return direction / reach;
    }

    private static UiVertex Vertex(Rect rect, Vector2 uvMin, Vector2 uvMax, Vector2 square, Color color)
    {
        // Maps -1..1 to 0..1, so the centre becomes 0.5 in both position and texture.
        var t = (square + Vector2.One) / 2f;
        return new UiVertex(rect.Min + (t * rect.Size), uvMin + (t * (uvMax - uvMin)), color);
    }
}
