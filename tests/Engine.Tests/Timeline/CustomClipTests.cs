/*
 * Plays timelines made of JournalClip and GlideClip and checks which callbacks run, how often and
 * in what order. A test builds an asset with tracks and clips, gets a player for it, calls Play
 * and then steps the Host, whose frames move the timeline on. The outcome is read from the shared
 * Journal or from a clip's own counter. Several tests use frames longer than a clip, where a
 * simple check of what is active at the current time would miss it.
 */
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Engine.Tests.Timeline;

public sealed class CustomClipTests : TimelineTestBase
{
    /// <summary>
    /// The lengths run from many frames per clip to a single step of 3 s, which passes all three
    /// clips, as the last one ends at 2.25.
    /// </summary>
    public static TheoryData<float> FrameLengths => new() { 1f / 60f, 0.1f, Quarter, 0.7f, 3f };

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void Each_clip_plays_once_and_ends_once_in_time_order_whatever_the_frame_length(float delta)
    {
        var asset = new TimelineAsset { FixedDuration = 4 };
        var track = asset.AddTrack(new PlayableTrack());
        AddJournalClip(track, "a", 0.5, 0.5);
        // This clip starts at 1.0, exactly where "a" ends, so the order of the end and the start
        // at a shared moment is tested as well.
        AddJournalClip(track, "b", 1.0, 0.5);
        var other = asset.AddTrack(new PlayableTrack());
        AddJournalClip(other, "c", 2.0, 0.25);
        var player = NewPlayer(asset);

        player.Play();
        Host.RunUntil(() => player.State == TimelinePlayState.Stopped, 1000, delta);

        // The number of frame entries depends on the frame length, so they are left out before the
        // fixed sequence is compared.
        var marks = Journal.Where(e => !e.Contains(".frame", StringComparison.Ordinal)).ToList();
        Assert.Equal(["a.play", "a.pause", "b.play", "b.pause", "c.play", "c.pause"], marks);
        foreach (var tag in new[] { "a", "b", "c" })
        {
            var first = Journal.IndexOf($"{tag}.play");
            var last = Journal.IndexOf($"{tag}.pause");
            // However long the frame, at least one frame entry must lie between a clip's start and
            // its end.
            Assert.Contains(Journal[(first + 1)..last], e => e.StartsWith($"{tag}.frame", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void One_step_across_two_clips_plays_processes_and_ends_each_in_order()
    {
        var asset = new TimelineAsset { FixedDuration = 2 };
        var track = asset.AddTrack(new PlayableTrack());
        AddJournalClip(track, "first", 0.1, 0.1);
        AddJournalClip(track, "second", 0.3, 0.2);
        var player = NewPlayer(asset);
        player.Play();

        Host.Step(0.75f);

        // A clip that is passed within the step gets one frame at its own end: local time 0.1 for
        // the first, which is 0.1 long, and 0.2 for the second.
        Assert.Equal(["first.play", "first.frame@0.1", "first.pause", "second.play", "second.frame@0.2", "second.pause"], Journal);
        Assert.Equal(0.75, player.Time, 6);
    }

    [Fact]
    public void A_clip_started_once_is_not_started_again_by_later_frames_inside_it()
    {
        var glide = new GlideClip();
        var asset = new TimelineAsset { FixedDuration = 3 };
        asset.AddTrack(new PlayableTrack()).CreateClip(glide, 0.5, 2);
        var player = NewPlayer(asset);
        player.Play();

        Host.StepFrames(60);
        // GlideClip counts the first frame after a start, so a higher number would mean that the
        // clip had been started again.
        Assert.Equal(1, glide.Glides);

        Host.StepFrames(100);
        Assert.Equal(1, glide.Glides);
    }

    [Fact]
    public void Loop_wrap_ends_the_clips_and_starts_them_again()
    {
        var glide = new GlideClip();
        var asset = new TimelineAsset { FixedDuration = 1 };
        asset.AddTrack(new PlayableTrack()).CreateClip(glide, 0, 0.5);
        var track = asset.AddTrack(new PlayableTrack());
        AddJournalClip(track, "tail", 0.5, 0.5);
        var player = NewPlayer(asset, TimelineWrapMode.Loop);

        player.Play();
        // Play itself handles the clip at time 0, before any frame has been stepped.
        Assert.Equal(1, glide.Glides);

        // Five quarter-second steps make 1.25 s, so the 1 s timeline wraps once and stands at
        // 0.25. That is inside the glide clip again but before the tail clip at 0.5, which
        // therefore has run only once.
        Host.StepFrames(5, Quarter);

        Assert.Equal(2, glide.Glides);
        Assert.Equal(0.25, player.Time, 6);
        Assert.Equal(TimelinePlayState.Playing, player.State);
        Assert.Equal(1, Count("tail.play"));
        Assert.Equal(1, Count("tail.pause"));
    }

    [Fact]
    public void A_timeline_shorter_than_a_frame_restarts_every_clip_that_passed()
    {
        var asset = new TimelineAsset { FixedDuration = 0.5 };
        var track = asset.AddTrack(new PlayableTrack());
        AddJournalClip(track, "blink", 0.1, 0.1);
        var player = NewPlayer(asset, TimelineWrapMode.Loop);
        player.Play();

        // The 1.25 s cover two full passes of 0.5 and a third up to 0.25. The clip from 0.1 to 0.2
        // lies within each of them, hence three starts and three ends.
        Host.Step(1.25f);

        Assert.Equal(3, Count("blink.play"));
        Assert.Equal(3, Count("blink.pause"));
        Assert.Equal(0.25, player.Time, 6);
    }

    [Fact]
    public void A_faulty_clip_is_logged_and_the_others_still_run()
    {
        var asset = new TimelineAsset { FixedDuration = 1 };
        var track = asset.AddTrack(new PlayableTrack());
        // The clip throws on each frame, and its track comes before the good one, so an exception
        // that escaped could cost the second track its turn.
        track.CreateClip(new JournalClip(Journal, "bad") { OnFrame = () => throw new InvalidOperationException("broken clip") }, 0, 1);
        AddJournalClip(asset.AddTrack(new PlayableTrack()), "good", 0, 1);
        using var log = new Engine.Logging.CaptureSink();
        var player = NewPlayer(asset);

        player.Play();
        Host.StepFrames(2, Quarter);

        Assert.Contains(log.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("broken clip", StringComparison.Ordinal));
        // The three frames are the one from Play at 0 and those at 0.25 and 0.5.
        Assert.Equal(3, Journal.Count(e => e.StartsWith("good.frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_muted_track_stays_silent()
    {
        var asset = new TimelineAsset { FixedDuration = 1 };
        var track = asset.AddTrack(new PlayableTrack());
        AddJournalClip(track, "hushed", 0, 1);
        track.Muted = true;
        var player = NewPlayer(asset);

        player.Play();
        Host.StepFrames(5, Quarter);

        Assert.Empty(Journal);
        // The muted track still leaves the fixed duration of 1 s in force, so five quarter-second
        // steps end the playback as usual.
        Assert.Equal(TimelinePlayState.Stopped, player.State);
    }
}
