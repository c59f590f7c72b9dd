/*
 * Componentwise arithmetic on colours for code written against IValueOps, with alpha treated like
 * the other three channels and no result clamped.
 */
namespace Tessamoor.Engine.Values;

public sealed class ColorOps : IValueOps<Color>
{
    public static readonly ColorOps Instance = new();

    /// <summary>
    /// At t = 1.5, a channel going from 0 to 1 gives 1.5, so overshoot survives.
    /// </summary>
    public Color Lerp(Color from, Color to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));

    public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public Color Scale(Color value, float factor) => new(value.R * factor, value.G * factor, value.B * factor, value.A * factor);

    /// <summary>
    /// Euclidean length over four channels; a change in alpha alone still counts.
    /// </summary>
    public float Distance(Color from, Color to)
    {
        var r = to.R - from.R;
        var g = to.G - from.G;
        var b = to.B - from.B;
        var a = to.A - from.A;
        return MathF.Sqrt((r * r) + (g * g) + (b * b) + (a * a));
    }
}
