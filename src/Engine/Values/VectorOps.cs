/*
 * Implements IValueOps for two-, three- and four-component vectors by handing the work to the
 * System.Numerics operators. The three classes are stateless and differ only in vector type, so a
 * change to one formula normally belongs in all of them.
 */
using System.Numerics;

namespace Tessamoor.Engine.Values;

public sealed class Vector2Ops : IValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new();

    /// <summary>
    /// Unclamped: from (0, 0) to (10, 20), t = 1.2 gives about (12, 24).
    /// </summary>
    public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public Vector2 Scale(Vector2 value, float factor) => value * factor;

    public float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
}

public sealed class Vector3Ops : IValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new();

    public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public Vector3 Scale(Vector3 value, float factor) => value * factor;

    /// <summary>
    /// Straight-line length, not a per-axis sum: (0, 0, 0) to (3, 4, 0) is 5.
    /// </summary>
    public float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
}

public sealed class Vector4Ops : IValueOps<Vector4>
{
    public static readonly Vector4Ops Instance = new();

    public Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + ((to - from) * t);

    public Vector4 Add(Vector4 a, Vector4 b) => a + b;

    public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;

    public Vector4 Scale(Vector4 value, float factor) => value * factor;

    public float Distance(Vector4 from, Vector4 to) => Vector4.Distance(from, to);
}
