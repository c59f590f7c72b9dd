using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Physics2D;

/// <summary>
/// One or more closed paths in the object's own units. A point is inside when it is inside an odd number of paths,
/// so an inner path cuts a hole.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    // Not readonly: clones and template loaders write authored fields, and readonly ones are skipped.
#pragma warning disable IDE0044
    [SerializeField]
    private List<Vector2[]> _paths = [];
#pragma warning restore IDE0044

    public int PathCount => _paths.Count;

    /// <summary>The first path.</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? _paths[0] : [];
        set => SetPath(0, value);
    }

    public Vector2[] GetPath(int index) => _paths[index];

    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        while (_paths.Count <= index)
        {
            _paths.Add([]);
        }

        _paths[index] = points;
    }

    public override Bounds Bounds
    {
        get
        {
            var local = default(Bounds);
            var first = true;
            foreach (var path in _paths)
            {
                foreach (var p in path)
                {
                    var point = new Vector3(p + Offset, 0f);
                    local = first ? new Bounds(point, Vector3.Zero) : local.Encapsulate(point);
                    first = false;
                }
            }

            return local.TransformedBy(Transform.LocalToWorldMatrix);
        }
    }

    protected override bool ContainsLocal(Vector2 local)
    {
        var inside = false;
        for (var i = 0; i < _paths.Count; i++)
        {
            if (InsidePath(_paths[i], local))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    // Crossing count of a ray towards +x.
    private static bool InsidePath(Vector2[] path, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
        {
            var a = path[i];
            var b = path[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
