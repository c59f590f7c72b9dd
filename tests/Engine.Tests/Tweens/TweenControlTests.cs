/*
 * Checks what outside control does to a tween in progress: killing, pausing, reversing, rewinding,
 * jumping, completing, and selecting by id or target, plus how throwing callbacks and per-tick
 * allocation behave. The Linear helper animates the field x and writes callback names into events,
 * so a test can compare the value and the callback order together. With a linear ease from 0 to 10
 * over one second, x is ten times the elapsed seconds. Some tests clear events after the first
 * tick, because that tick already recorded start and play. Values in mid-flight are compared to
 * four decimals, end values exactly.
 */
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Tweens;

public sealed class TweenControlTests : TweenTestBase
{
    private readonly List<string> events = [];
    /// <summary>
    /// The animated value. xUnit builds a new instance per test, so it starts at 0 and events
    /// starts empty.
    /// </summary>
    private float x;

    [Fact]
    public void Kill_without_completing_stops_in_place_and_fires_only_on_kill()
    {
        var tween = Linear(10f, 1f);
        Tick(0.5f);
        events.Clear();

        tween.Kill();
        // Two more seconds would carry a live tween well past its end, so x staying at 5 shows the
        // kill took effect.
        TickMany(4, 0.5f);

        Assert.Equal(5f, x, 4);
        Assert.Equal(["kill"], events);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Kill_with_completing_sets_the_end_value_then_fires_on_complete_and_on_kill()
    {
        var tween = Linear(10f, 1f).SetLoops(3);
        Tick(0.5f);
        events.Clear();

        tween.Kill(complete: true);

        Assert.Equal(10f, x);
        // The kill comes halfway through the first of three loops, yet all three steps are
        // expected: completing reports the unfinished loops before complete, and kill comes last.
        Assert.Equal(["step", "step", "step", "complete", "kill"], events);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_killed_tween_ignores_every_control()
    {
        var tween = Linear(10f, 1f);
        Tick(0.5f);
        events.Clear();
        tween.Kill();

        // Each call here would move x or add an event on a live tween. The single kill entry also
        // shows that a second kill does not fire OnKill again.
        tween.Restart();
        tween.Complete();
        tween.Goto(1f);
        tween.Kill(complete: true);
        Tick(1f);

        Assert.Equal(5f, x, 4);
        Assert.Equal(["kill"], events);
    }

    [Fact]
    public void Pause_freezes_and_play_resumes_firing_on_play()
    {
        var tween = Linear(10f, 1f);
        Tick(0.25f);
        tween.Pause();
        // These 0.75 seconds must not count. After Play, a further 0.25 gives 0.5 seconds of
        // running time and x = 5, not 10.
        TickMany(3, 0.25f);
        Assert.Equal(2.5f, x, 4);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Tick(0.25f);

        Assert.Equal(5f, x, 4);
        Assert.Equal(["start", "play", "play"], events);
    }

    [Fact]
    public void Play_backwards_returns_to_the_start_fires_on_rewind_and_pauses_without_completing()
    {
        var tween = Linear(10f, 1f);
        Tick(0.75f);

        // The tween is already playing, so turning it round adds no second play event. From 0.75
        // seconds, 0.25 backwards leaves 0.5, hence x = 5; the next 5 seconds overshoot the start
        // and are held at 0.
        tween.PlayBackwards();
        Tick(0.25f);
        Assert.Equal(5f, x, 4);
        Tick(5f);

        Assert.Equal(0f, x);
        Assert.Equal(["start", "play", "rewind"], events);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void A_kept_tween_plays_forward_backward_and_restarts_after_completing()
    {
        x = 1f;
        // Auto-kill is off so the tween survives completion and can be replayed. It runs down from
        // 1 to 0, which keeps its start value distinct from the default of x.
        var tween = Tween.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => events.Add("complete"));
        tween.Rewind();
        Assert.Equal(1f, x);

        // Already at the start, playing backwards has nowhere to go, so x keeps its start value
        // and no completion is recorded.
        tween.PlayBackwards();
        Tick(0.5f);
        Assert.Equal(1f, x);

        tween.Restart();
        Tick(1f);
        Assert.Equal(0f, x);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.PlayBackwards();
        Tick(0.25f);
        // A quarter second back from the end leaves 0.75 of the way from 1 to 0, which is 0.25.
        Assert.Equal(0.25f, x, 4);
        Tick(1f);
        Assert.Equal(1f, x);

        tween.Restart();
        Tick(2f);
        Assert.Equal(0f, x);
        Assert.Equal(["complete", "complete"], events);
    }

    [Fact]
    public void Rewind_goes_to_the_start_paused_and_restart_waits_the_delay_again_without_a_second_on_start()
    {
        var tween = Linear(10f, 1f).SetDelay(0.5f);
        // Half of this second is spent on the delay, so only 0.5 seconds of movement remain and x
        // is 5.
        Tick(1f);
        Assert.Equal(5f, x, 4);

        tween.Rewind();
        Assert.Equal(0f, x);
        Tick(1f);
        Assert.Equal(0f, x);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        Tick(0.25f);
        Assert.Equal(0f, x);
        // The restart waits out the delay again: 0.25 + 0.5 seconds minus the 0.5 delay leaves
        // 0.25 of movement, so x = 2.5. OnPlay fires a second time, OnStart does not.
        Tick(0.5f);
        Assert.Equal(2.5f, x, 4);
        Assert.Equal(["start", "play", "rewind", "play"], events);
    }

    [Fact]
    public void Goto_jumps_without_loop_callbacks_and_reaching_the_end_completes()
    {
        var tween = Linear(10f, 1f).SetLoops(2).SetAutoKill(false);

        // The position counts across loops: 1.5 seconds is halfway through the second loop.
        // Without andPlay the tween is left paused, so the following tick changes nothing.
        tween.Goto(1.5f);
        Assert.Equal(5f, x, 4);
        Assert.Equal(1.5f, tween.Elapsed(), 4);
        Assert.False(tween.IsPlaying);
        Tick(0.25f);
        Assert.Equal(5f, x, 4);

        tween.Goto(1.5f, andPlay: true);
        Tick(0.25f);
        Assert.Equal(7.5f, x, 4);

        // Two loops of one second end at 2, so this jump completes the tween. No step is recorded,
        // although a loop boundary was crossed.
        tween.Goto(2f);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, x);
        Assert.DoesNotContain("step", events);
        Assert.Contains("complete", events);
    }

    [Fact]
    public void Complete_of_an_endless_tween_ends_its_current_loop()
    {
        var tween = Linear(10f, 1f).SetLoops(-1, LoopType.Yoyo);
        // At 1.25 seconds the yoyo is on its way back. The loop in progress ends at the start
        // value, so completing gives 0 rather than 10.
        Tick(1.25f);

        tween.Complete();

        Assert.Equal(0f, x);
        Assert.Contains("complete", events);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Id_and_target_select_tweens_for_kill_pause_and_play()
    {
        var owner = new object();
        var y = 0f;
        var z = 0f;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetTarget(owner);
        Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear).SetId("open");
        Tween.To(() => z, v => z = v, 10f, 1f).SetEase(Ease.Linear).SetId("close");
        Tick(0.25f);

        // The selecting calls return how many tweens they matched, and a paused tween still counts
        // as tweening.
        Assert.Equal(1, Runner.Pause("open"));
        Tick(0.25f);
        Assert.Equal(2.5f, y, 4);
        Assert.True(Runner.IsTweening("open"));

        Assert.Equal(1, Runner.Play("open"));
        Assert.Equal(1, Runner.Kill(owner, complete: true));
        Tick(0.25f);

        // Only the tween killed by target jumps to 10. The paused one missed one of three
        // quarter-second ticks and stands at 5, while the unselected one took all three and stands
        // at 7.5.
        Assert.Equal(10f, x);
        Assert.Equal(5f, y, 4);
        Assert.Equal(7.5f, z, 4);
        Assert.False(Runner.IsTweening(owner));
        Assert.Equal(0, Runner.Kill("nothing"));
        Assert.Equal(2, Runner.ActiveCount);
    }

    [Fact]
    public void Kill_all_completing_sets_every_end_value()
    {
        var y = 0f;
        Tween.To(() => x, v => x = v, 10f, 1f);
        // An endless tween has no final end, so completing it must settle on the end value of its
        // loop, here 3.
        Tween.To(() => y, v => y = v, 3f, 5f).SetLoops(-1);
        Tick(0.1f);

        Runner.KillAll(complete: true);

        Assert.Equal(10f, x);
        Assert.Equal(3f, y);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Reset_default_drops_every_tween_silently()
    {
        var tween = Linear(10f, 1f);
        Tick(0.5f);
        events.Clear();

        TweenRunner.ResetDefault();
        // Default is read again after the reset, and this tick would bring a surviving tween to
        // 10. Unlike KillAll, the reset raises no kill event.
        TweenRunner.Default.Tick(1f, 1f);

        Assert.False(tween.IsActive);
        Assert.Empty(events);
        Assert.Equal(5f, x, 4);
        Assert.Equal(0, TweenRunner.Default.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_breaks_no_tween()
    {
        var y = 0f;
        var bad = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => throw new InvalidOperationException("update"))
            .OnComplete(() => throw new InvalidOperationException("complete"));
        var completed = false;
        Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);

        TickMany(4, 0.25f);

        Assert.Equal(10f, x);
        Assert.Equal(10f, y);
        Assert.True(completed);
        Assert.False(bad.IsActive);
        // Four ticks of OnUpdate and one OnComplete each throw once, giving five errors. The
        // exceptions are logged instead of leaving Tick, so both tweens still reach 10.
        Assert.Equal(5, Errors.Count);
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_tween()
    {
        var y = 0f;
        var bad = Tween.To(() => x, _ => throw new InvalidOperationException("gone"), 10f, 1f);
        Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear);

        TickMany(2, 0.5f);

        Assert.False(bad.IsActive);
        Assert.Equal(10f, y);
        // Two ticks but one error: the tween is dropped at its first failed write and is not tried
        // again.
        Assert.Single(Errors);
    }

    [Fact]
    public void A_callback_that_kills_its_own_tween_stops_the_rest_of_the_step()
    {
        Tweener<float>? tween = null;
        // The variable is declared beforehand because the lambda refers to it. This OnStepComplete
        // takes the place of the one Linear registered, since a single step entry is expected.
        tween = Linear(10f, 1f).SetLoops(5).OnStepComplete(() =>
        {
            events.Add("step");
            tween!.Kill();
        });

        // Ten seconds would cover all five loops in one tick. The kill inside the first step must
        // end that pass, leaving x at the first loop's end and no complete event.
        Tick(10f);

        Assert.Equal(["start", "play", "step", "kill"], events);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void A_running_tweener_allocates_nothing_per_tick()
    {
        var position = System.Numerics.Vector3.Zero;
        Tween.To(() => x, v => x = v, 10f, 100f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
        Tween.To(() => position, v => position = v, new System.Numerics.Vector3(1f, 2f, 3f), 50f).SetEase(Ease.OutElastic);
        // Warm-up ticks keep the work of starting the tweens out of the measurement. All 550 ticks
        // add up to 8.8 seconds, so neither tween reaches the end of a loop while being measured.
        TickMany(50, 0.016f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        TickMany(500, 0.016f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a false pass: a tween that never ran would allocate nothing too.
        Assert.NotEqual(0f, position.X);
    }

    private Tweener<float> Linear(float end, float duration)
    {
        return Tween.To(() => x, v => x = v, end, duration)
            .SetEase(Ease.Linear)
            .OnStart(() => events.Add("start"))
            .OnPlay(() => events.Add("play"))
            .OnStepComplete(() => events.Add("step"))
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"))
            .OnRewind(() => events.Add("rewind"));
    }
}
