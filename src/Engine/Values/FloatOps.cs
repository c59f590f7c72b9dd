/*
 * Plain float arithmetic behind IValueOps, stateless and shared through one instance; Lerp
 * extrapolates when t leaves 0 to 1.
 */
namespace Tessamoor.Engine.Values;

public sealed class FloatOps : IValueOps<float>
{
    public static readonly FloatOps Instance = new();

    public float Lerp(float from, float to, float t) => from + ((to - from) * t);

    public float Add(float a, float b) => a + b;

    public float Subtract(float a, float b) => a - b;

    public float Scale(float value, float factor) => value * factor;

    public float Distance(float from, float to) => MathF.Abs(to - from);
}
