using System.Numerics;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// The three-by-three cells of a nine-slice: corners keep their size, edges stretch along one axis, the centre along
/// both. Borders are (left, bottom, right, top) with y up; where the destination is smaller than its two borders, both
/// shrink together so that they meet instead of overlapping. UI images and sprite renderers both cut with this.
/// </summary>
public readonly struct SliceGrid
{
    public const int Cells = 3;

    private readonly Vector2 _min;
    private readonly Vector2 _max;
    private readonly Vector2 _near;
    private readonly Vector2 _far;
    private readonly Vector2 _sourceMin;
    private readonly Vector2 _sourceMax;
    private readonly Vector2 _sourceNear;
    private readonly Vector2 _sourceFar;

    /// <param name="min">The destination's lower-left corner.</param>
    /// <param name="max">The destination's upper-right corner.</param>
    /// <param name="border">The borders in destination units.</param>
    /// <param name="sourceMin">The source's lower-left corner (texture pixels or texture coordinates).</param>
    /// <param name="sourceMax">The source's upper-right corner.</param>
    /// <param name="sourceBorder">The same borders in source units.</param>
    public SliceGrid(Vector2 min, Vector2 max, Vector4 border, Vector2 sourceMin, Vector2 sourceMax, Vector4 sourceBorder)
    {
        var size = max - min;
        var near = new Vector2(border.X, border.Y);
        var far = new Vector2(border.Z, border.W);
        var sides = near + far;
        var shrink = new Vector2(Shrink(sides.X, size.X), Shrink(sides.Y, size.Y));
        _min = min;
        _max = max;
        _near = near * shrink;
        _far = far * shrink;
        _sourceMin = sourceMin;
        _sourceMax = sourceMax;
        _sourceNear = new Vector2(sourceBorder.X, sourceBorder.Y);
        _sourceFar = new Vector2(sourceBorder.Z, sourceBorder.W);
    }

    /// <summary>
    /// The cell in <paramref name="column"/> (0 left) and <paramref name="row"/> (0 bottom), in the destination and in the
    /// source; false when it covers nothing there (a zero border, or borders that fill the destination).
    /// </summary>
    public bool TryGetCell(int column, int row, out Vector2 min, out Vector2 max, out Vector2 sourceMin, out Vector2 sourceMax)
    {
        min = new Vector2(Cut(_min.X, _max.X, _near.X, _far.X, column), Cut(_min.Y, _max.Y, _near.Y, _far.Y, row));
        max = new Vector2(Cut(_min.X, _max.X, _near.X, _far.X, column + 1), Cut(_min.Y, _max.Y, _near.Y, _far.Y, row + 1));
        sourceMin = new Vector2(
            Cut(_sourceMin.X, _sourceMax.X, _sourceNear.X, _sourceFar.X, column),
            Cut(_sourceMin.Y, _sourceMax.Y, _sourceNear.Y, _sourceFar.Y, row));
        sourceMax = new Vector2(
            Cut(_sourceMin.X, _sourceMax.X, _sourceNear.X, _sourceFar.X, column + 1),
            Cut(_sourceMin.Y, _sourceMax.Y, _sourceNear.Y, _sourceFar.Y, row + 1));
        return max.X > min.X && max.Y > min.Y;
    }

    private static float Shrink(float sides, float size) => sides > size && sides > 0f ? size / sides : 1f;

    private static float Cut(float min, float max, float near, float far, int index) => index switch
    {
        0 => min,
        1 => min + near,
        2 => max - far,
        _ => max,
    };
}
