using System.Numerics;
using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Animation;

/// <summary>A keyed 3-vector, such as a local position, scale or set of Euler angles.</summary>
public sealed class VectorCurve : KeyframeCurve<Vector3>
{
    public VectorCurve()
        : base(Vector3Ops.Instance, static v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
    {
    }

    /// <summary>A straight run from one vector to another.</summary>
    public static VectorCurve Linear(float startTime, Vector3 startValue, float endTime, Vector3 endValue)
    {
        var curve = new VectorCurve();
        curve.AddKey(startTime, startValue);
        curve.AddKey(endTime, endValue);
        return curve;
    }
}
