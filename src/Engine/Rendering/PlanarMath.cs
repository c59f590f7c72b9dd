using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// The x-y part of a transform. 2D queries use it instead of the full inverse matrix so that a zero z scale (flat
/// objects) still answers.
/// </summary>
public static class PlanarMath
{
    public static Vector2 LocalToWorld(Transform transform, Vector2 local)
    {
        var m = transform.LocalToWorldMatrix;
        return new Vector2((local.X * m.M11) + (local.Y * m.M21) + m.M41, (local.X * m.M12) + (local.Y * m.M22) + m.M42);
    }

    /// <summary>False when the transform squashes the plane to a line or a point (a zero x or y scale).</summary>
    public static bool TryWorldToLocal(Transform transform, Vector2 world, out Vector2 local)
    {
        var m = transform.LocalToWorldMatrix;
        var det = (m.M11 * m.M22) - (m.M12 * m.M21);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var dx = world.X - m.M41;
        var dy = world.Y - m.M42;
        local = new Vector2(((dx * m.M22) - (dy * m.M21)) / det, ((dy * m.M11) - (dx * m.M12)) / det);
        return true;
    }
}
