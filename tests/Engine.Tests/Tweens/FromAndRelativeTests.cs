/*
 * Checks how From and SetRelative change the start and end values of a tween, and how integer and
 * vector values interpolate. Tweens read and write the fields or locals through closures, and Tick
 * from the base class moves them forward. Most use a linear ease, so the expected values follow
 * directly from the elapsed fraction.
 */
using System.Numerics;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class FromAndRelativeTests : TweenTestBase
{
    private Vector3 position = new(5f, 5f, 5f);
    private float x;

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_returns_to_the_current_one()
    {
        x = 10f;
        // From swaps the ends: the 0 passed in becomes the start and the current 10 becomes the
        // end. The jump to 0 happens inside the call, before any Tick.
        Tween.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, x);

        Tick(0.5f);
        Assert.Equal(5f, x, 4);
        Tick(0.5f);
        Assert.Equal(10f, x);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_relative_from_starts_offset_from_the_current_value(bool relativeBeforeFrom)
    {
        // The offset is added to the current value, so the start is (5, 5 + 100, 5) and the end is
        // (5, 5, 5). Halfway, Y is 55. Both ways of asking for a relative From must agree.
        var tween = Tween.To(() => position, v => position = v, new Vector3(0f, 100f, 0f), 0.5f).SetEase(Ease.Linear);
        if (relativeBeforeFrom)
            tween.SetRelative().From();
        else
            tween.From(relative: true);

        Assert.Equal(new Vector3(5f, 105f, 5f), position);
        Tick(0.25f);
        Assert.Equal(55f, position.Y, 3);
        Tick(1f);
        Assert.Equal(new Vector3(5f, 5f, 5f), position);
    }

    [Fact]
    public void From_an_explicit_value_keeps_the_end_value()
    {
        x = 3f;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).From(20f);
        Assert.Equal(20f, x);

        Tick(0.5f);

        Assert.Equal(15f, x, 4);
    }

    [Fact]
    public void From_after_the_start_is_refused()
    {
        var tween = Tween.To(() => x, v => x = v, 10f, 1f);
        // This tick starts the tween and fixes its values, after which From must throw.
        Tick(0.1f);

        Assert.Throws<InvalidOperationException>(() => tween.From());
    }

    [Fact]
    public void Relative_end_values_are_offsets_from_the_value_at_start()
    {
        x = 3f;
        var tween = Tween.To(() => x, v => x = v, 4f, 1f).SetEase(Ease.Linear).SetRelative().SetDelay(1f);
        Tick(0.5f);
        // Changed while the delay is still running. The start is read when the delay ends, so the
        // result is 6 + 4 = 10 and not 3 + 4 = 7.
        x = 6f;

        Tick(2f);

        Assert.Equal(10f, x);
        Assert.Equal(6f, tween.StartValue);
        Assert.Equal(10f, tween.EndValue);
    }

    [Fact]
    public void Relative_tweens_move_each_target_by_the_same_offset()
    {
        var a = new Vector2(1f, 1f);
        var b = new Vector2(-4f, 2f);
        var shift = new Vector2(-10f, 0f);
        Tween.To(() => a, v => a = v, shift, 0.5f).SetEase(Ease.OutQuad).SetRelative();
        Tween.To(() => b, v => b = v, shift, 0.5f).SetEase(Ease.OutQuad).SetRelative();

        Tick(0.25f);
        // OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75, and 0.75 of -10 is -7.5.
        Assert.Equal(1f - 7.5f, a.X, 4);
        Tick(0.25f);

        Assert.Equal(new Vector2(-9f, 1f), a);
        Assert.Equal(new Vector2(-14f, 2f), b);
    }

    [Fact]
    public void Integers_and_colours_tween_through_their_own_arithmetic()
    {
        var count = 0;
        var colour = new Vector4(1f, 1f, 1f, 0f);
        Tween.To(() => count, v => count = v, 10, 1f).SetEase(Ease.Linear);
        Tween.To(() => colour, v => colour = v, new Vector4(1f, 1f, 1f, 1f), 1f).SetEase(Ease.Linear);

        Tick(0.25f);
        // A quarter of 10 is 2.5, which must become 3, so neither truncation nor rounding to even
        // will do.
        Assert.Equal(3, count);
        Assert.Equal(0.25f, colour.W, 4);
        Tick(1f);
        Assert.Equal(10, count);
        Assert.Equal(1f, colour.W);
    }
}
