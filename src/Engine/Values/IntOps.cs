/*
 * Integer arithmetic for IValueOps, where Lerp and Scale compute in double and share one rounding
 * step.
 */
namespace Tessamoor.Engine.Values;

/// <summary>Integers interpolate in floating point and round half away from zero.</summary>
public sealed class IntOps : IValueOps<int>
{
    public static readonly IntOps Instance = new();

    public int Lerp(int from, int to, float t) => Round(from + ((to - from) * (double)t));

    public int Add(int a, int b) => a + b;

    public int Subtract(int a, int b) => a - b;

    public int Scale(int value, float factor) => Round(value * (double)factor);

    public float Distance(int from, int to) => MathF.Abs(to - from);

    /// <summary>
    /// Halves move outward on both sides of zero: 2.5 becomes 3 and -2.5 becomes -3.
    /// </summary>
    private static int Round(double value) => (int)Math.Round(value, MidpointRounding.AwayFromZero);
}
