/*
 * Turns linear progress into eased progress with stateless functions: one switch picks the
 * formula, and helpers carry those with branches or repeated powers. Several Out curves are their
 * In curve mirrored as 1 - f(1 - t), while the InOut curves split at 0.5 and give each half of the
 * time half of the range. Progress is not clamped on entry, and Back and Elastic results leave 0
 * to 1 on the way, so a caller needing that range must clamp the result.
 */
namespace Tessamoor.Engine.Tweens;

/// <summary>Evaluates the standard easing curves: progress in [0, 1] to eased progress, f(0) = 0 and f(1) = 1.</summary>
public static class EaseCurves
{
    /// <summary>
    /// With this amount InBack dips to about -0.1 near t = 0.42, and OutBack mirrors that by
    /// peaking near 1.1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float Pi = MathF.PI;
    /// <summary>
    /// Radians per unit of 10t, so the sine repeats every 0.3 of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Applied to 20t, which makes the sine repeat every 0.225 of progress.
    /// </summary>
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Only the Back curves read overshoot, and an unlisted ease value falls back to linear.
        // The Circ curves floor the root's argument at 0, since progress rounded slightly past the
        // range would otherwise give NaN.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * Pi / 2f),
            Ease.OutSine => MathF.Sin(t * Pi / 2f),
            Ease.InOutSine => -(MathF.Cos(Pi * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Power(1f - t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => Power(t, 4),
            Ease.OutQuart => 1f - Power(1f - t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => Power(t, 5),
            Ease.OutQuint => 1f - Power(1f - t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => InOutExpo(t),
            Ease.InCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t))),
            Ease.OutCirc => MathF.Sqrt(MathF.Max(0f, 1f - ((t - 1f) * (t - 1f)))),
            Ease.InOutCirc => InOutCirc(t),
            Ease.InBack => InBack(t, overshoot),
            Ease.OutBack => 1f - InBack(1f - t, overshoot),
            Ease.InOutBack => InOutBack(t, overshoot),
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => OutElastic(t),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            _ => t,
        };
    }

    private static float Power(float value, int exponent)
    {
        // The result starts as the value itself, so the exponent must be at least 1.
        var result = value;
        for (var i = 1; i < exponent; i++)
            result *= value;
        return result;
    }

    private static float InOutPower(float t, int exponent)
    {
        // The factor 2^(exponent - 1) makes the halves meet at 0.5: for a cube, 4 * 0.125 on the
        // left and 1 - 1 / 2 on the right.
        return t < 0.5f
            ? Power(2f, exponent - 1) * Power(t, exponent)
            : 1f - (Power((-2f * t) + 2f, exponent) / 2f);
    }

    private static float InOutExpo(float t)
    {
        // The ends are pinned because the power never reaches zero: at t = 0 the formula would
        // give about 0.0005.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return t < 0.5f
            ? MathF.Pow(2f, (20f * t) - 10f) / 2f
            : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
    }

    private static float InOutCirc(float t)
    {
        return t < 0.5f
            ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - (4f * t * t)))) / 2f
            : (MathF.Sqrt(MathF.Max(0f, 1f - Power((-2f * t) + 2f, 2))) + 1f) / 2f;
    }

    private static float InBack(float t, float overshoot)
    {
        // The squared term wins while t is below overshoot / (overshoot + 1), about 0.63 by
        // default, which keeps the result negative until then.
        return ((overshoot + 1f) * t * t * t) - (overshoot * t * t);
    }

    private static float InOutBack(float t, float overshoot)
    {
        // The in-out form needs a stronger overshoot to look like the single-sided ones.
        var s = overshoot * 1.525f;
        if (t < 0.5f)
        {
            var u = 2f * t;
            return u * u * (((s + 1f) * u) - s) / 2f;
        }

        // Runs from -1 to 0 over the second half, so the curve leaves 0.5 and lands on 1.
        var v = (2f * t) - 2f;
        return ((v * v * (((s + 1f) * v) + s)) + 2f) / 2f;
    }

    private static float InElastic(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // The 10.75 shift puts the sine at -1 when t = 1, so the swing grows into exactly the
        // pinned end value.
        return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod);
    }

    private static float OutElastic(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f;
    }

    private static float InOutElastic(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // Both halves share this wave; at t = 0.5 it is -1, so each side gives 0.5 and the join
        // has no jump.
        var wave = MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod);
        return t < 0.5f
            ? -(MathF.Pow(2f, (20f * t) - 10f) * wave) / 2f
            : (MathF.Pow(2f, (-20f * t) + 10f) * wave / 2f) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas with the same steepness form the bounces. As n equals d squared, the
        // first reaches 1 exactly at t = 1 / d; each later one is centred on its own low point and
        // lifted so that it also meets 1 at its edges.
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        // At t = 1 this leaves 0.125 / d, whose square times n is 0.015625, and adding 0.984375
        // gives 1.
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
