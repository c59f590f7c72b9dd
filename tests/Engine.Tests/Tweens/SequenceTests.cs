/*
 * Checks how a Sequence places tweens, intervals and callbacks on one timeline and plays them
 * forwards, backwards, in loops or in a single jump. Tweens made by Linear write to the slots of
 * values, and Log stamps events with clock, which Step advances together with the runner. Tests
 * therefore compare both the values reached and the exact order and time of the callbacks.
 * BuildTimeline is the shared layout, and tests that need another shape build their own.
 */
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class SequenceTests : TweenTestBase
{
    private readonly List<string> events = [];
    private readonly float[] values = new float[4];
    private float clock;

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_place_everything_on_one_timeline()
    {
        var sequence = BuildTimeline();
        Assert.Equal(4f, sequence.Duration());

        // The timeline stands at 0.25, then 0.75, 2.25 and 4 after the four steps. At 2.25 slot 1
        // is a quarter through its one second (2.5) and slot 2 an eighth through its two seconds
        // (1.25).
        Step(0.25f);
        Assert.Equal(2.5f, values[0], 4);
        Assert.Equal(0f, values[3]);
        Step(0.5f);
        Assert.Equal(5f, values[3], 4);
        Step(1.5f);
        Assert.Equal(10f, values[0]);
        Assert.Equal(10f, values[3]);
        Assert.Equal(2.5f, values[1], 4);
        Assert.Equal(1.25f, values[2], 4);
        Step(1.75f);

        Assert.Equal(
            ["a.start@0.125", "d.start@0.5", "c1@1", "b.start@2", "c.start@2", "c2@2.5", "done@4"],
            events);
        Assert.All(values, v => Assert.Equal(10f, v));
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void One_huge_tick_fires_every_callback_once_in_timeline_order()
    {
        BuildTimeline();

        // Bypasses Step, which would split the time into eighths. With a single Tick the stamps
        // are equal, so the order of the list is what proves the callbacks are sorted by timeline
        // position and not by the order they were added.
        clock = 100f;
        Tick(100f);

        Assert.Equal(
            ["a.start@100", "d.start@100", "c1@100", "b.start@100", "c.start@100", "c2@100", "done@100"],
            events);
        Assert.All(values, v => Assert.Equal(10f, v));
    }

    [Fact]
    public void Complete_fires_the_callbacks_not_yet_reached_once()
    {
        var sequence = BuildTimeline();
        Step(1.25f);

        // Completing jumps to the end without moving clock, so the callbacks still pending are
        // stamped 1.25. Those already fired must not appear again.
        sequence.Kill(complete: true);

        Assert.Equal(["a.start@0.125", "d.start@0.5", "c1@1", "b.start@1.25", "c.start@1.25", "c2@1.25", "done@1.25"], events);
        Assert.All(values, v => Assert.Equal(10f, v));
    }

    [Fact]
    public void Nested_tweens_take_their_start_value_when_the_timeline_reaches_them()
    {
        BuildTimeline();
        Step(1.5f);
        // At 1.5 this tween is still in its delay and starts at 2. It must pick up 5 as its start,
        // so at 2.5 it is halfway from 5 to 10, at 7.5. A start value read earlier would give 5.
        values[1] = 5f;

        Step(1f);

        Assert.Equal(7.5f, values[1], 4);
    }

    [Fact]
    public void Prepend_and_prepend_interval_move_the_existing_contents_later()
    {
        // Each prepend shifts what is already there. Slot 0 moves from [0, 1] to [0.5, 1.5] and
        // then to [0.75, 1.75], while slot 1 takes [0, 0.25]. At 1.25 slot 0 is therefore halfway.
        var sequence = Tween.Sequence()
            .Append(Linear(0, 1f))
            .PrependInterval(0.5f)
            .Prepend(Linear(1, 0.25f));

        Assert.Equal(1.75f, sequence.Duration());
        Step(0.125f);
        Assert.Equal(5f, values[1], 4);
        Assert.Equal(0f, values[0]);
        Step(1.125f);
        Assert.Equal(5f, values[0], 4);
    }

    [Fact]
    public void Nested_tweens_belong_to_the_sequence_not_to_the_runner()
    {
        var a = Linear(0, 1f);
        var sequence = Tween.Sequence().Append(a).Append(Linear(1, 1f));
        // Both tweens have been taken over by the sequence, so the runner counts just the
        // sequence.
        Assert.Equal(1, Runner.ActiveCount);

        Step(0.5f);
        // Pausing or killing a nested tween directly has no effect. The sequence drives it on to
        // 0.75 and it dies when the sequence is killed.
        a.Pause();
        a.Kill();
        Step(0.25f);
        Assert.Equal(7.5f, values[0], 4);
        Assert.True(a.IsActive);

        sequence.Pause();
        Step(1f);
        Assert.Equal(7.5f, values[0], 4);

        sequence.Kill();
        Assert.False(a.IsActive);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Restart_loops_replay_the_timeline_and_its_callbacks_each_loop()
    {
        var steps = 0;
        Tween.Sequence()
            .AppendCallback(() => events.Add("zero"))
            .Append(Linear(0, 1f))
            .AppendCallback(() => events.Add("end"))
            .SetLoops(3)
            .OnStepComplete(() => steps++);

        Step(1.5f);
        Assert.Equal(5f, values[0], 4);
        Step(100f);

        // The time suffix is cut off because just a.start carries one. OnStart fires once for the
        // whole run, while the callbacks fire in each of the three loops.
        Assert.Equal(["zero", "a.start", "end", "zero", "end", "zero", "end"], events.Select(e => e.Split('@')[0]));
        Assert.Equal(3, steps);
        Assert.Equal(10f, values[0]);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_back_and_fire_callbacks_as_they_are_crossed()
    {
        Tween.Sequence()
            .AppendCallback(() => events.Add("zero"))
            .Append(Linear(0, 1f))
            .AppendCallback(() => events.Add("end"))
            .SetLoops(2, LoopType.Yoyo);

        // The second loop runs backwards, so 1.25 maps to timeline position 0.75. The end callback
        // fires once at the turn, and zero fires again when the start is reached.
        Step(1.25f);
        Assert.Equal(7.5f, values[0], 4);
        Step(1f);

        Assert.Equal(0f, values[0]);
        Assert.Equal(["zero", "a.start", "end", "zero"], events.Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void An_ease_on_the_sequence_shapes_the_whole_timeline()
    {
        Tween.Sequence().Append(Linear(0, 1f)).Append(Linear(1, 1f)).SetEase(Ease.InQuad);

        // Half of the two seconds eased by InQuad is 0.25, which puts the timeline at 0.5: slot 0
        // is halfway and slot 1 has not begun.
        Step(1f);

        Assert.Equal(5f, values[0], 4);
        Assert.Equal(0f, values[1]);
    }

    [Fact]
    public void Playing_backwards_and_restarting_rerun_the_nested_tweens()
    {
        var zeroCalls = 0;
        var sequence = Tween.Sequence()
            .InsertCallback(0f, () => zeroCalls++)
            .Append(Linear(0, 1f))
            .Append(Linear(1, 1f))
            .SetAutoKill(false)
            .OnRewind(() => Log("rewind"));
        Step(1.5f);

        sequence.PlayBackwards();
        Step(0.75f);
        Assert.Equal(7.5f, values[0], 4);
        Assert.Equal(0f, values[1]);
        // The start is reached after another 0.75 seconds, when clock is 3. The remaining time
        // must neither repeat the rewind callback nor move the values.
        Step(5f);
        Assert.Equal(0f, values[0]);
        Assert.Equal(["rewind@3"], events.Where(e => e.StartsWith("rewind", StringComparison.Ordinal)));
        Assert.False(sequence.IsPlaying);

        sequence.Restart();
        Step(1.25f);
        Assert.Equal(10f, values[0]);
        Assert.Equal(2.5f, values[1], 4);
        // The callback at 0 fires on the first play, on the way back and again after Restart.
        Assert.Equal(3, zeroCalls);
    }

    [Fact]
    public void Sequences_nest_inside_sequences()
    {
        var inner = Tween.Sequence().Append(Linear(0, 1f)).AppendInterval(0.5f);
        // The inner sequence occupies [1, 2.5] including its trailing interval, so slot 2 starts
        // at 2.5 and is still 0 at 2.25.
        Tween.Sequence().Append(Linear(1, 1f)).Append(inner).Append(Linear(2, 1f));

        Step(1.5f);
        Assert.Equal(5f, values[0], 4);
        Step(0.75f);
        Assert.Equal(10f, values[0]);
        Assert.Equal(0f, values[2]);
        Step(0.5f);
        Assert.Equal(2.5f, values[2], 4);
    }

    [Fact]
    public void Only_fresh_tweens_join_and_only_unstarted_sequences_change()
    {
        var started = Linear(0, 1f);
        // Starts the first tween, which makes it unfit for joining. The other refused tweens
        // already belong to a sequence or loop forever and so have no end.
        Step(0.1f);
        var nested = Linear(1, 1f);
        Tween.Sequence().Append(nested);
        var sequence = Tween.Sequence().Append(Linear(2, 1f));

        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(started));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Join(nested));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(Linear(3, 1f).SetLoops(-1)));
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    [Theory]
    [InlineData(false, 0.5f, 1.5f)]
    [InlineData(true, 1.5f, 0.5f)]
    public void Delayed_calls_fire_once_on_the_chosen_clock(bool ignoreTimeScale, float scaledStep, float unscaledStep)
    {
        var calls = 0;
        Tween.DelayedCall(1f, () => calls++, ignoreTimeScale);

        Runner.Tick(scaledStep, unscaledStep);
        Assert.Equal(0, calls);
        Runner.Tick(scaledStep, unscaledStep);
        Runner.Tick(scaledStep, unscaledStep);

        Assert.Equal(1, calls);
        Assert.Equal(0, Runner.ActiveCount);
    }

    // a [0, 1], d [0.5, 1], c1 at 1, interval to 1.5, b [2, 3] after its 0.5 delay, c joined with b [2, 4], c2 at 2.5.
    private Sequence BuildTimeline()
    {
        return Tween.Sequence()
            .Append(Linear(0, 1f))
            .AppendCallback(() => Log("c1"))
            .AppendInterval(0.5f)
            .Append(Linear(1, 1f).SetDelay(0.5f))
            .Join(Linear(2, 2f))
            .Insert(0.5f, Linear(3, 0.5f))
            .InsertCallback(2.5f, () => Log("c2"))
            .OnComplete(() => Log("done"));
    }

    /// <summary>
    /// Slot must be 0 to 3, as it picks both the array element and the letter in the event name.
    /// The end value is 10, and the start is whatever the slot holds when the tween begins.
    /// </summary>
    private Tweener<float> Linear(int slot, float duration)
    {
        var name = "abcd"[slot].ToString();
        return Tween.To(() => values[slot], v => values[slot] = v, 10f, duration)
            .SetEase(Ease.Linear)
            .OnStart(() => Log(name + ".start"));
    }

    private void Log(string name) => events.Add(name + "@" + clock.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // Ticks in eighths of a second so that the clock stays exact.
    private void Step(float seconds)
    {
        // Rounds to whole eighths, so 0.1 advances 0.125. Requests that round to zero are ticked
        // once as given. Clock moves before Tick so that callbacks log the time at the end of
        // their tick.
        var steps = (int)MathF.Round(seconds / 0.125f);
        if (steps == 0)
        {
            clock += seconds;
            Tick(seconds);
            return;
        }

        for (var i = 0; i < steps; i++)
        {
            clock += 0.125f;
            Tick(0.125f);
        }
    }
}
