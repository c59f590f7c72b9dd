using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Animation;

/// <summary>A keyed float, such as an alpha.</summary>
public sealed class FloatCurve : KeyframeCurve<float>
{
    public FloatCurve()
        : base(FloatOps.Instance, float.IsFinite)
    {
    }

    /// <summary>A straight run from one value to another.</summary>
    public static FloatCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        var curve = new FloatCurve();
        curve.AddKey(startTime, startValue);
        curve.AddKey(endTime, endValue);
        return curve;
    }
}
