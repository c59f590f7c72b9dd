/*
 * Checks FrameStreams.Interval, which ticks as frames are stepped and not by a system timer. The
 * tests step the headless host with chosen frame lengths and count the ticks: on scaled and
 * unscaled time, next to a subscriber that throws, and while measuring allocations.
 */
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Engine.Tests.Loop;

public sealed class FrameIntervalTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interval_ticks_once_per_period_of_its_clock_and_stops_when_disposed(bool unscaled)
    {
        _host.Clock.TimeScale = 0.5f;
        var ticks = new List<(long Value, long Frame)>();
        var subscription = FrameStreams.Interval(0.5, unscaled).Subscribe(v => ticks.Add((v, _host.Clock.FrameCount)));

        _host.StepFrames(120, 0.1f);
        // The period is 0.5 s and a frame lasts 0.1 s. Unscaled, that is 5 frames per tick. At
        // half speed a frame adds 0.05 s of game time, so it takes 10. The 120 frames then give 24
        // or 12 ticks.
        var perTick = unscaled ? 5 : 10;
        Assert.Equal(120 / perTick, ticks.Count);
        Assert.Equal(Enumerable.Range(0, ticks.Count).Select(i => (long)i), ticks.Select(t => t.Value));
        // One frame of tolerance, because 0.1 has no exact binary form and the summed time may
        // reach the period a frame early or late.
        Assert.All(ticks, t => Assert.Equal((t.Value + 1) * perTick, t.Frame, 1.0));

        subscription.Dispose();
        _host.StepFrames(30, 0.1f);
        Assert.Equal(120 / perTick, ticks.Count);
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_interval_for_the_frames_after()
    {
        var ticks = 0;
        // Throws on its first tick. The counting interval below must still get a tick in all ten
        // frames.
        using var failing = FrameStreams.Interval(0.1).Subscribe(_ => throw new InvalidOperationException("boom"));
        using var counting = FrameStreams.Interval(0.1).Subscribe(_ => ticks++);

        _host.StepFrames(10, 0.1f);

        Assert.Equal(10, ticks);
    }

    [Fact]
    public void Intervals_allocate_nothing_per_tick()
    {
        var ticks = 0;
        using var every = FrameStreams.Interval(1d / 60d).Subscribe(_ => ticks++);
        using var slow = FrameStreams.Interval(0.25, ignoreTimeScale: true).Subscribe(_ => ticks++);
        // Warm-up frames, so that costs paid once, on the first ticks, fall outside the measured
        // stretch.
        _host.StepFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: zero bytes would prove nothing if the intervals had not
        // been ticking.
        Assert.True(ticks > 600, $"only {ticks} ticks");
    }
}
