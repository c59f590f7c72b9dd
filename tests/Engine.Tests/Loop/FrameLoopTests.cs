/*
 * Checks the frame loop as game code sees it: the order of phases, the main queue, timers,
 * per-frame streams, first-scene hooks, the clock and tweens. Each test gets a fresh HeadlessHost
 * and steps it by hand, so time passes by the given frame lengths and results can be compared with
 * exact frame numbers. Most callbacks store the clock's FrameCount or add to a list, which is
 * checked once the frames have run.
 */
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Engine.Tests.Loop;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        var ran = new List<(string, long)>();
        // Posted before any step, so it runs in frame 1. The inner action is added while that
        // frame's queue is being drained and must wait for frame 2, so work that keeps posting
        // itself cannot hold up a frame.
        _host.Loop.MainQueue.Post(() =>
        {
            ran.Add(("outer", _host.Clock.FrameCount));
            _host.Loop.MainQueue.Post(() => ran.Add(("inner", _host.Clock.FrameCount)));
        });

        _host.StepFrames(2);

        Assert.Equal([("outer", 1L), ("inner", 2L)], ran);
    }

    [Fact]
    public void Timers_fire_on_game_time_and_follow_the_time_scale()
    {
        var fired = new List<(string, long)>();
        FrameStreams.Timer(1.0).Subscribe(_ => fired.Add(("scaled", _host.Clock.FrameCount)));
        FrameStreams.Timer(1.0, ignoreTimeScale: true).Subscribe(_ => fired.Add(("unscaled", _host.Clock.FrameCount)));
        // Set after both timers were started, so the scaled timer has to follow the scale while it
        // runs, not fix its due time at the start.
        _host.Clock.TimeScale = 0.5f;

        // A frame of 0.125 s brings the unscaled timer to 1 s in 8 frames. At half speed a frame
        // counts 0.0625 s, so the scaled timer needs 16. Both lengths are exact in binary, so
        // rounding cannot shift the frame.
        _host.StepFrames(9, 0.125f);
        Assert.Equal([("unscaled", 8L)], fired);

        _host.StepFrames(8, 0.125f);
        Assert.Equal([("unscaled", 8L), ("scaled", 16L)], fired);
    }

    [Fact]
    public void A_disposed_timer_never_fires()
    {
        var fired = false;
        var subscription = FrameStreams.Timer(0.5).Subscribe(_ => fired = true);
        // Half of the delay has passed when the timer is disposed. The four frames after that go
        // well beyond its due time.
        _host.Step(0.25f);
        subscription.Dispose();
        _host.StepFrames(4, 0.25f);
        Assert.False(fired);
    }

    [Fact]
    public void Next_frame_fires_exactly_one_frame_later_from_any_phase()
    {
        long subscribedIn = -1;
        long firedIn = -1;
        // LateUpdate comes after the Update and Timers phases, so a subscription made here is a
        // late one. It must still fire in frame 4, neither in the current frame nor two frames on.
        _host.Loop.AddPhaseHandler(FramePhase.LateUpdate, () =>
        {
            if (_host.Clock.FrameCount == 3 && subscribedIn < 0)
            {
                subscribedIn = _host.Clock.FrameCount;
                FrameStreams.NextFrame().Subscribe(_ => firedIn = _host.Clock.FrameCount);
            }
        });

        _host.StepFrames(5);

        Assert.Equal(3, subscribedIn);
        Assert.Equal(4, firedIn);
    }

    [Fact]
    public void Phases_run_in_the_documented_order()
    {
        var order = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            _host.Loop.AddPhaseHandler(phase, () => order.Add(phase.ToString()));
        }

        // The streams are subscribed after the phase handlers yet have fixed places among them:
        // every-update comes before the Update handlers, and after-update between Timers and
        // LateUpdate.
        FrameStreams.EveryUpdate().Take(1).Subscribe(_ => order.Add("every-update"));
        FrameStreams.EveryLateUpdate().Take(1).Subscribe(_ => order.Add("after-update"));

        _host.Step();

        Assert.Equal(["Clock", "MainThreadQueue", "Input", "every-update", "Update", "Timers", "after-update", "LateUpdate", "Destroy", "Render"], order);
    }

    [Fact]
    public void The_after_first_scene_hook_runs_once_on_the_first_frame()
    {
        var calls = 0;
        _host.Loop.AddAfterFirstSceneLoad(() => calls++);
        _host.StepFrames(3);
        Assert.Equal(1, calls);
        // Once the hooks have run, adding another throws, so a late caller gets an error instead
        // of a hook that is silently dropped.
        Assert.Throws<InvalidOperationException>(() => _host.Loop.AddAfterFirstSceneLoad(() => { }));
    }

    [Fact]
    public void A_first_scene_placed_later_holds_the_hooks_until_the_frame_after_it_is_placed()
    {
        var calls = 0;
        // Must be called before the first step, otherwise the hooks would run in the first frame,
        // as in the test above.
        _host.Loop.WaitForFirstScene();
        _host.Loop.AddAfterFirstSceneLoad(() => calls++);
        _host.StepFrames(5);
        Assert.Equal(0, calls);

        // Placing the scene does not run the hooks itself. They run once, during the frames
        // stepped afterwards.
        _host.Loop.FirstSceneLoaded();
        Assert.Equal(0, calls);
        _host.StepFrames(3);
        Assert.Equal(1, calls);
        Assert.Throws<InvalidOperationException>(() => _host.Loop.AddAfterFirstSceneLoad(() => { }));
    }

    [Fact]
    public void The_clock_clamps_long_frames_and_rejects_bad_deltas()
    {
        // Five seconds exceed the allowed frame length, so DeltaTime is cut to the maximum while
        // real time still advances by the full 5 s.
        _host.Step(5f);
        Assert.Equal(_host.Clock.MaximumDeltaTime, _host.Clock.DeltaTime);
        Assert.Equal(5d, _host.Clock.RealTimeSinceStartup);
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Step(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Clock.TimeScale = -1f);
    }

    [Fact]
    public void A_new_host_starts_from_clean_class_wide_state()
    {
        var received = 0;
        // Subscribes on the broker of this test's own host. The new host below brings another
        // broker, so the message published there does not arrive here.
        MessageBroker.Default.Receive<int>().Subscribe(_ => received++);
        using (new HeadlessHost())
        {
            MessageBroker.Default.Publish(1);
        }

        Assert.Equal(0, received);
        // Disposing the inner host leaves no current loop. It does not bring back the earlier
        // host, although that one has not been disposed yet.
        Assert.Null(GameLoop.Current);
    }

    [Fact]
    public void Tweens_advance_with_the_loop_on_scaled_or_unscaled_time()
    {
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time. With a time scale of 0 it still covers
        // 5 × 0.1 s of its 1 s, giving 0.5 with linear easing, while the other stays at 0.
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _host.Clock.TimeScale = 0f;

        _host.StepFrames(5, 0.1f);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }
}
