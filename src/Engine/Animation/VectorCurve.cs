using System.Numerics;

namespace Tessamoor.Engine.Animation;

/// <summary>A keyed 3-vector, such as a local position, scale or set of Euler angles.</summary>
public sealed class VectorCurve : KeyframeCurve<Vector3>
{
    /// <summary>A straight run from one vector to another.</summary>
    public static VectorCurve Linear(float startTime, Vector3 startValue, float endTime, Vector3 endValue)
    {
        var curve = new VectorCurve();
        curve.AddKey(startTime, startValue);
        curve.AddKey(endTime, endValue);
        return curve;
    }

    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    private protected override Vector3 Scale(Vector3 value, float factor) => value * factor;

    private protected override bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);
}
