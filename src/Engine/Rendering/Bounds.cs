using System.Numerics;

namespace Tessamoor.Engine.Rendering;

/// <summary>An axis-aligned box in world or local units.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>Containment in x and y only; 2D queries ignore depth.</summary>
    public bool Contains2D(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>The world box around this local box after a transform (rotation and scale widen it).</summary>
    public Bounds TransformedBy(Matrix4x4 localToWorld)
    {
        var min = Min;
        var max = Max;
        var first = Vector3.Transform(min, localToWorld);
        var result = new Bounds(first, Vector3.Zero);
        for (var corner = 1; corner < 8; corner++)
        {
            var local = new Vector3(
                (corner & 1) == 0 ? min.X : max.X,
                (corner & 2) == 0 ? min.Y : max.Y,
                (corner & 4) == 0 ? min.Z : max.Z);
            result = result.Encapsulate(Vector3.Transform(local, localToWorld));
        }

        return result;
    }
}
