/*
 * Checks the life of a TimelinePlayer: play, pause, resume, stop, wrap modes, jumps in time,
 * evaluation without playing and how a stop is reported. Most tests use a 1 s timeline with one
 * journal clip and step the Host by quarter seconds, so the expected times are exact. A stop is
 * watched through the Stopped event, through the observable stream, or both, while the Journal
 * shows what the clips went through.
 */
using System.Reactive.Linq;
using System.Reactive.Threading.Tasks;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Engine.Tests.Timeline;

public sealed class PlaybackTests : TimelineTestBase
{
    /// <summary>
    /// By default the clip fills the whole 1 s timeline, so the clip and the timeline end at the
    /// same moment.
    /// </summary>
    private TimelinePlayer PlayerWithOneClip(TimelineWrapMode wrap, double clipStart = 0, double clipLength = 1)
    {
        var asset = new TimelineAsset { FixedDuration = 1 };
        AddJournalClip(asset.AddTrack(new PlayableTrack()), "clip", clipStart, clipLength);
        return NewPlayer(asset, wrap);
    }

    [Fact]
    public void Reaching_the_end_without_wrap_stops_once_and_reports_it()
    {
        var player = PlayerWithOneClip(TimelineWrapMode.None);
        var events = new List<string>();
        // Recording the state shows that the player is already Stopped when the event is raised.
        player.Stopped += p => events.Add($"event {p.State}");
        using var subscription = player.StoppedAsObservable().Subscribe(_ => events.Add("stream"));

        player.Play();
        // Three steps reach 0.75 s, just short of the end, so nothing may be reported yet.
        Host.StepFrames(3, Quarter);
        Assert.Empty(events);
        Assert.Equal(TimelinePlayState.Playing, player.State);

        // The first of these steps reaches 1 s and stops the player. The other two would expose a
        // second report or a restart.
        Host.StepFrames(3, Quarter);

        Assert.Equal(["event Stopped", "stream"], events);
        Assert.Equal(0, player.Time);
        Assert.Equal(1, Count("clip.play"));
        // The clip ends together with the timeline, and its last entry is "stop" rather than
        // "pause" because the player itself is stopping.
        Assert.Equal("clip.stop", Journal[^1]);
    }

    [Fact]
    public void Stop_reports_only_when_something_was_playing()
    {
        var player = PlayerWithOneClip(TimelineWrapMode.Hold);
        var stops = 0;
        player.Stopped += _ => stops++;

        // The player has not been started, so this call must stay silent, and so must the second
        // of the two calls further down.
        player.Stop();
        Assert.Equal(0, stops);

        player.Play();
        Host.Step(Quarter);
        player.Stop();
        player.Stop();

        Assert.Equal(1, stops);
        Assert.Equal(TimelinePlayState.Stopped, player.State);
        Assert.Equal("clip.stop", Journal[^1]);
    }

    [Fact]
    public void Hold_stays_on_the_last_moment_still_playing_with_its_last_clip_running()
    {
        var player = PlayerWithOneClip(TimelineWrapMode.Hold, clipStart: 0.5, clipLength: 0.5);
        var stops = 0;
        player.Stopped += _ => stops++;
        player.Play();

        // Eight steps make 2 s, twice the duration. The time is held at 1, and the clip that ends
        // there keeps getting frames at local time 0.5 instead of being ended.
        Host.StepFrames(8, Quarter);

        Assert.Equal(0, stops);
        Assert.Equal(TimelinePlayState.Playing, player.State);
        Assert.Equal(1, player.Time);
        Assert.Equal(0, Count("clip.pause"));
        Assert.Equal("clip.frame@0.5", Journal[^1]);
    }

    [Fact]
    public void Pause_keeps_the_time_and_resume_goes_on_from_it_without_restarting_clips()
    {
        var player = PlayerWithOneClip(TimelineWrapMode.None);
        player.Play();
        Host.Step(Quarter);

        player.Pause();
        // The pause lasts 2.5 s, longer than the whole timeline, so a clock that kept running
        // would be noticed.
        Host.StepFrames(10, Quarter);
        Assert.Equal(TimelinePlayState.Paused, player.State);
        Assert.Equal(0.25, player.Time);

        player.Resume();
        Host.Step(Quarter);
        Assert.Equal(0.5, player.Time);
        Assert.Equal(1, Count("clip.play"));
        // The filter matches "player-paused" and "player-resumed" but not "clip.play", which lacks
        // the final "er".
        Assert.Equal(["clip.player-paused", "clip.player-resumed"], Journal.Where(e => e.Contains("player", StringComparison.Ordinal)));
    }

    [Fact]
    public void Time_moves_from_the_frame_after_play_with_scaled_game_time()
    {
        var player = PlayerWithOneClip(TimelineWrapMode.None);
        var driver = new SceneObject("starter").AddComponent<StartOnUpdate>();
        driver.Target = player;

        // The component calls Play in the middle of this frame. The clip gets its start and a
        // frame at 0, but the time must not move until the next step.
        Host.Step(Quarter);
        Assert.Equal(TimelinePlayState.Playing, player.State);
        Assert.Equal(0, player.Time);
        Assert.Equal(["clip.play", "clip.frame@0"], Journal);

        Host.Clock.TimeScale = 0.5f;
        Host.Step(Quarter);
        // A quarter second at half speed adds 0.125 s.
        Assert.Equal(0.125, player.Time);
    }

    [Fact]
    public void Play_on_awake_starts_a_copy_of_a_template_bound_to_its_own_objects()
    {
        var asset = new TimelineAsset { FixedDuration = 2 };
        var activation = asset.AddTrack(new ActivationTrack());
        activation.AddActiveClip(0, 1);
        var template = SceneObject.CreateDetached("finish animation");
        var flag = SceneObject.CreateDetached("flag");
        // The bound flag is a child of the template, so the copy has a flag of its own for its
        // binding to point to.
        flag.Transform.SetParent(template.Transform);
        // The flag starts switched off, so finding the copy's flag on can only come from the
        // activation clip that begins at 0.
        flag.SetActive(false);
        var player = template.AddComponent<TimelinePlayer>();
        player.PlayableAsset = asset;
        player.SetBinding(activation, flag);

        var copy = EngineObject.Instantiate(template);
        var copiedFlag = copy.Transform.Find("flag")!.SceneObject;

        // Nothing calls Play on the copy; being instantiated is enough to start it, while the
        // detached template and its flag stay as they were.
        Assert.Equal(TimelinePlayState.Playing, copy.GetComponent<TimelinePlayer>()!.State);
        Assert.True(copiedFlag.ActiveSelf);
        Assert.False(flag.ActiveSelf);
        Assert.Equal(TimelinePlayState.Stopped, player.State);
    }

    [Fact]
    public void Destroying_a_playing_player_reports_the_stop_and_ends_the_stream()
    {
        var player = PlayerWithOneClip(TimelineWrapMode.Hold);
        var seen = new List<string>();
        // The second callback records completion, so the list shows that subscribers hear of the
        // stop before the stream closes.
        using var subscription = player.StoppedAsObservable().Subscribe(_ => seen.Add("stopped"), () => seen.Add("completed"));
        player.Play();

        EngineObject.Destroy(player.SceneObject);
        Host.Step();

        Assert.Equal(["stopped", "completed"], seen);
        Assert.Equal("clip.stop", Journal[^1]);
    }

    [Fact]
    public void Setting_the_time_jumps_without_crossing_the_clips_between()
    {
        var asset = new TimelineAsset { FixedDuration = 3 };
        var track = asset.AddTrack(new PlayableTrack());
        AddJournalClip(track, "skipped", 0.5, 0.5);
        AddJournalClip(track, "landed", 2, 0.5);
        var player = NewPlayer(asset);
        player.Play();

        // The jump passes the first clip, from 0.5 to 1, without starting it. The next step goes
        // from 2.1 to 2.35, and the second clip, which begins at 2, gets its first frame at local
        // time 0.35.
        player.Time = 2.1;
        Host.Step(Quarter);

        Assert.Equal(0, Count("skipped.play"));
        Assert.Equal(["landed.play", "landed.frame@0.35"], Journal);
    }

    [Fact]
    public void A_stopped_notification_can_be_awaited_as_a_stream()
    {
        var player = PlayerWithOneClip(TimelineWrapMode.None);
        // ToTask subscribes at once, so doing this before Play ensures that the stop can't be
        // missed.
        var done = player.StoppedAsObservable().FirstAsync().ToTask();
        player.Play();

        Host.StepFrames(4, Quarter);

        Assert.True(done.IsCompletedSuccessfully);
    }

    [Fact]
    public void Evaluate_applies_the_current_moment_without_playing()
    {
        var asset = new TimelineAsset { FixedDuration = 2 };
        var track = asset.AddTrack(new ActivationTrack());
        track.AddActiveClip(0.25, 0.75);
        var target = new SceneObject("target");
        var player = NewPlayer(asset);
        player.SetBinding(track, target);
        var stops = 0;
        player.Stopped += _ => stops++;

        // The moment 0.5 lies within the active clip, which runs from 0.25 to 1.
        player.Time = 0.5;
        player.Evaluate();
        // These frames would move a playing timeline by 1 s; the time must still be 0.5
        // afterwards.
        Host.StepFrames(4, Quarter);

        Assert.True(target.ActiveSelf);
        Assert.Equal(TimelinePlayState.Stopped, player.State);
        Assert.Equal(0.5, player.Time);
        // Evaluate doesn't count as playing, so this stop has nothing to report.
        player.Stop();
        Assert.Equal(0, stops);
    }

    /// <summary>
    /// Starts its target from within a frame's Update whenever it finds it stopped; a paused player
    /// is left alone. A test that ran past the end would see the timeline begin again.
    /// </summary>
    private sealed class StartOnUpdate : Behaviour
    {
        public TimelinePlayer? Target { get; set; }

        protected override void Update()
        {
            if (Target is { State: TimelinePlayState.Stopped })
            {
                Target.Play();
            }
        }
    }
}
