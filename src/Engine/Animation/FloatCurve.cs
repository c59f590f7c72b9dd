namespace Tessamoor.Engine.Animation;

/// <summary>A keyed float, such as an alpha.</summary>
public sealed class FloatCurve : KeyframeCurve<float>
{
    /// <summary>A straight run from one value to another.</summary>
    public static FloatCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        var curve = new FloatCurve();
        curve.AddKey(startTime, startValue);
        curve.AddKey(endTime, endValue);
        return curve;
    }

    private protected override float Add(float a, float b) => a + b;

    private protected override float Subtract(float a, float b) => a - b;

    private protected override float Scale(float value, float factor) => value * factor;

    private protected override bool IsFinite(float value) => float.IsFinite(value);
}
