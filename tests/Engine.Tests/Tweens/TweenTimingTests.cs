/*
 * Checks how ticks turn into tween values: when the start value is read, how delay, duration and
 * loops add up, and what eases and loop types produce. Tests build tweens on local state, move the
 * default runner by chosen deltas, then compare values and callback counts with sums worked out by
 * hand. Linear eases are used where the timing itself is under test, so a value reads directly as
 * elapsed time.
 */
using System.Numerics;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class TweenTimingTests : TweenTestBase
{
    private float x;

    [Fact]
    public void The_first_tick_takes_the_start_value_then_advances_by_its_delta()
    {
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        // Changed after the tween is created, so a start value of 2 shows it is read at the first
        // tick. A quarter of the way from 2 to 10 is 4.
        x = 2f;

        Tick(0.25f);

        Assert.Equal(2f, tween.StartValue);
        Assert.Equal(4f, x, 4);
    }

    [Fact]
    public void Delay_then_duration_times_loops_with_each_callback_at_its_moment()
    {
        var starts = 0;
        var steps = 0;
        var completes = 0;
        float? valueAtStart = null;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .SetLoops(3)
            .OnStart(() => { starts++; valueAtStart = x; })
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);

        Assert.Equal(3f, tween.Duration());
        Assert.Equal(1f, tween.Duration(includeLoops: false));
        Assert.Equal(0.5f, tween.Delay);

        Tick(0.25f);
        Assert.Equal(0, starts);
        Assert.Equal(0f, x);

        // Of the 0.75 seconds so far, 0.5 are delay, so x moves for 0.25 seconds to 2.5. OnStart
        // sees x still at 0, meaning it runs before the first write.
        Tick(0.5f);
        Assert.Equal(1, starts);
        Assert.Equal(0f, valueAtStart);
        Assert.Equal(2.5f, x, 4);

        // Adds 2.5 seconds to the 0.25 already run. Elapsed leaves the delay out: 2.75 in total,
        // or 0.75 within the third loop.
        TickMany(10, 0.25f);
        Assert.Equal(2, steps);
        Assert.Equal(0, completes);
        Assert.Equal(2.75f, tween.Elapsed(), 4);
        Assert.Equal(0.75f, tween.Elapsed(includeLoops: false), 4);

        Tick(0.25f);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
        Assert.Equal(10f, x);
        Assert.False(tween.IsActive);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void One_huge_tick_ends_exactly_at_the_end_and_passes_every_loop()
    {
        var events = new List<string>();
        var tween = Tween.To(() => x, v => x = v, 10f, 0.3f)
            .SetEase(Ease.OutBack)
            .SetLoops(4)
            .OnStepComplete(() => events.Add("step"))
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"));

        Tick(100f);

        Assert.Equal(10f, x);
        Assert.Equal(["step", "step", "step", "step", "complete", "kill"], events);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Endless_loops_have_an_infinite_duration_and_keep_counting_steps()
    {
        var steps = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .OnStepComplete(() => steps++);

        // Ten whole loops pass in one tick and the eleventh is half done, so there are ten steps
        // and x is 5.
        Tick(10.5f);

        Assert.Equal(float.PositiveInfinity, tween.Duration());
        Assert.Equal(10, steps);
        Assert.Equal(5f, x, 3);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Zero_delta_ticks_and_zero_duration_tweens_behave()
    {
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        TickMany(3, 0f);
        Assert.Equal(0f, x);
        Assert.True(tween.IsPlaying);

        var y = 0f;
        var completes = 0;
        Tween.To(() => y, v => y = v, 5f, 0f).OnComplete(() => completes++);
        // A tween without duration still waits for a tick before it writes its value and
        // completes, but a tick of zero length is enough.
        Tick(0f);
        Assert.Equal(5f, y);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Tweens_created_during_a_tick_first_move_on_the_next_tick()
    {
        var y = 0f;
        Tweener<float>? inner = null;
        Tween.To(() => x, v => x = v, 1f, 0.5f)
            .OnComplete(() => inner = Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear));

        // The outer tween needs only half of this second. The remainder is not handed to the tween
        // created in its callback, which stays at 0 until the next tick.
        Tick(1f);
        Assert.NotNull(inner);
        Assert.Equal(0f, y);
        Assert.Equal(1, Runner.ActiveCount);

        Tick(0.5f);
        Assert.Equal(5f, y, 4);
    }

    [Fact]
    public void Tweens_that_ignore_the_time_scale_take_the_unscaled_delta()
    {
        var y = 0f;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);

        // Calls the runner directly because the Tick helper passes the same delta twice. The first
        // argument is the scaled delta, here 0 as in a paused game, and the second the unscaled
        // one.
        Runner.Tick(0f, 0.5f);

        Assert.Equal(0f, x);
        Assert.Equal(5f, y, 4);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed_taken_at_start()
    {
        // With SetSpeedBased the 5 is a speed, not a duration. Starting from 4, the distance of 6
        // takes 1.2 seconds, and half a second covers 2.5, so x = 6.5.
        var tween = Tween.To(() => x, v => x = v, 10f, 5f).SetEase(Ease.Linear).SetSpeedBased();
        x = 4f;

        Tick(0.5f);
        Assert.Equal(1.2f, tween.Duration(), 4);
        Assert.Equal(6.5f, x, 4);

        var position = Vector2.Zero;
        var move = Tween.To(() => position, v => position = v, new Vector2(3f, 4f), 2.5f).SetSpeedBased();
        // A zero tick starts the tween, which fixes its duration without moving it. The vector's
        // length is 5, and 5 / 2.5 gives 2 seconds.
        Tick(0f);
        Assert.Equal(2f, move.Duration(), 4);
    }

    [Fact]
    public void The_default_ease_of_tweeners_is_out_quad_and_custom_curves_apply()
    {
        var y = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f);
        Tween.To(() => y, v => y = v, 1f, 1f).SetEase(t => t * t * t);

        Tick(0.5f);

        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75, and the custom cube is 0.5 * 0.5 * 0.5 =
        // 0.125.
        Assert.Equal(0.75f, x, 4);
        Assert.Equal(0.125f, y, 4);
    }

    /// <summary>
    /// The rows at 9 seconds lie past the four loops and show where each type comes to rest: yoyo
    /// back at 0 after an even number of loops, restart at 10, incremental at 4 * 10. Incremental
    /// at 3.25 is three full loops plus a quarter, 32.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 0.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 9f, 0f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3.5f, 5f)]
    [InlineData(LoopType.Restart, 9f, 10f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3.25f, 32.5f)]
    [InlineData(LoopType.Incremental, 9f, 40f)]
    public void Four_loops_at_chosen_times(LoopType loopType, float time, float expected)
    {
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(4, loopType);

        // The times are multiples of 0.25, which floats hold exactly, so the cast drops nothing.
        var steps = (int)(time / 0.25f);
        TickMany(steps, 0.25f);

        Assert.Equal(expected, x, 3);
    }

    [Fact]
    public void Yoyo_mirrors_the_ease_on_the_way_back()
    {
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        Tick(1.5f);

        // Halfway back the ease is read at 0.5, giving 0.25. Easing the return trip afresh from 1
        // to 0 would give 0.75.
        Assert.Equal(0.25f, x, 4);
    }
}
