/*
 * Feeds a FrameProfile one Record call per frame and checks what Figures() reports: times,
 * allocated bytes and the list of allocating frames. The opening frames are left out as warm-up,
 * and the tests expect that share to depend on the run: 60 of 400 frames, but 50 of 200. Frames
 * keep their index from the start of the recording, warm-up included.
 */
using Tessamoor.Engine.Raylib.Hosting;

namespace Tessamoor.Engine.Raylib.Tests.Hosting;

public sealed class FrameProfileTests
{
    [Fact]
    public void Warm_up_frames_are_left_out_and_the_99th_percentile_is_the_slow_tail()
    {
        var profile = new FrameProfile(400);
        for (var i = 0; i < 60; i++)
            profile.Record(100, 100, 1_000_000);
        for (var i = 0; i < 340; i++)
            profile.Record(i < 330 ? 1 : 9, 2, 0);

        // Ten of the 340 steady frames take 9 ms, about 2.9 percent, so the slowest one percent
        // lies wholly among them and the percentile is exactly 9.
        var figures = profile.Figures();

        Assert.Equal(340, figures.SteadyFrames);
        Assert.Equal(9, figures.UpdateP99Ms);
        Assert.Equal(((330 * 1) + (10 * 9)) / 340d, figures.UpdateMeanMs, 6);
        Assert.Equal(2, figures.DrawMeanMs);
        Assert.Equal(0, figures.AllocatedMaxBytes);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var profile = new FrameProfile(1000);
        // One call before measuring keeps any one-time allocation of the first call out of the
        // count.
        profile.Record(1, 1, 0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
            profile.Record(i, i, i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_figures_name_the_steady_frames_that_allocated()
    {
        var profile = new FrameProfile(200);
        for (var i = 0; i < 200; i++)
            profile.Record(1, 1, i is 10 or 120 or 150 ? 64 : 0);

        var figures = profile.Figures();

        // Frame 10 allocated as well, but falls in the warm-up and must be missing here.
        Assert.Equal([(120, 64L), (150, 64L)], figures.AllocatingFrames);
        Assert.Contains("allocating frames (2): #120 64 B #150 64 B", figures.ToString());
    }

    [Fact]
    public void What_a_bot_feeding_the_input_allocates_is_counted_apart_from_the_game()
    {
        var profile = new FrameProfile(200);
        for (var i = 0; i < 200; i++)
            profile.Record(1, 1, i == 150 ? 32 : 0, fedBytes: 3000);

        var figures = profile.Figures();

        Assert.Equal(32 / 150d, figures.AllocatedMeanBytes, 6);
        Assert.Equal([(150, 32L)], figures.AllocatingFrames);
        Assert.Equal(3000, figures.FedMeanBytes);
        Assert.Contains("input feeder (bot) mean 3000.0 B/frame", figures.ToString());
    }
}
