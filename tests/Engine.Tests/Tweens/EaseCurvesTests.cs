/*
 * Checks the easing curves returned by EaseCurves.Evaluate for endpoints, midpoints, known values
 * and overshoot. The endpoint and midpoint theories take their cases from the Ease enum itself, so
 * a newly added member is tested without editing a list.
 */
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class EaseCurvesTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    public static TheoryData<Ease> InOutEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Selection goes by member name, so an in-out ease must keep the InOut prefix to be
            // covered here.
            if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
                data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void In_out_eases_pass_through_the_middle(Ease ease)
    {
        Assert.Equal(0.5f, EaseCurves.Evaluate(ease, 0.5f), 5);
    }

    /// <summary>
    /// The Out rows mirror the In rows through 1 - In(1 - t): InQuad gives 0.5 * 0.5 = 0.25 and
    /// OutQuad gives 1 - 0.25 = 0.75. Likewise InBounce is 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void Back_and_elastic_eases_overshoot(Ease ease, bool above)
    {
        // Starts at the far end of the float range so that the first sample replaces it.
        var extreme = above ? float.MinValue : float.MaxValue;
        // Samples 0.01 to 0.99 and leaves out the endpoints, which are pinned to 0 and 1. The 0.01
        // margin below keeps rounding noise from counting as overshoot.
        for (var i = 1; i < 100; i++)
        {
            var value = EaseCurves.Evaluate(ease, i / 100f);
            extreme = above ? MathF.Max(extreme, value) : MathF.Min(extreme, value);
        }

        Assert.True(above ? extreme > 1.01f : extreme < -0.01f, $"{ease} peaked at {extreme}");
    }

    [Fact]
    public void A_larger_overshoot_goes_further()
    {
        // The call without a third argument uses the default overshoot as the baseline.
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.7f, 3f) > EaseCurves.Evaluate(Ease.OutBack, 0.7f));
    }
}
