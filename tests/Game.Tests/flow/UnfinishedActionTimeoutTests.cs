/*
 * Tests the time-out that ends a flow action when nothing reports its finish. The constructor sets
 * it to 2 seconds and stops game time, so only unscaled time can make it run out. Tests subscribe
 * to an action's observable to start it, step the host, and check both completion and the warning
 * caught by the CaptureSink. The later tests cover cases where the time-out must not fire, or must
 * wait.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Timeline;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

/// <summary>Actions whose end nobody reports finish with a warning after the flow's time-out, on unscaled time.</summary>
public sealed class UnfinishedActionTimeoutTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly CaptureSink _log = new();

    public UnfinishedActionTimeoutTests()
    {
        // Raises the cap on a frame's time far above the steps used here, at most 0.5 s, so none
        // of them is cut short.
        _game.Clock.MaximumDeltaTime = 10f;
        FlowSettings.UnfinishedActionTimeout = 2f;

        // Game time stands still; the time-out must not.
        _game.Clock.TimeScale = 0f;
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// The names are the keys that Make switches on. A name it does not know becomes a timeline
    /// action without an asset.
    /// </summary>
    public static TheoryData<string> Unanswered => new() { "custom", "panel", "timeline without asset", "timeline holding" };

    private static NodeCompleteAction Make(string kind)
    {
        var sceneObject = new SceneObject(kind);
        switch (kind)
        {
            case "custom":
                return sceneObject.AddComponent<CustomAction>();
            case "panel":
                return sceneObject.AddComponent<SendPanelMessageAction>();
            default:
                var action = sceneObject.AddComponent<PlayTimelineAction>();
                action.target = sceneObject.AddComponent<TimelinePlayer>();
                if (kind == "timeline holding")
                {
                    action.target.PlayableAsset = new TimelineAsset { FixedDuration = 0.5 };
                    // With Hold the player does not stop at the end of its 0.5 s, so the action
                    // gets no finish from it. Length and time-out together come to 2.5 s, still
                    // inside the 3 s the test steps.
                    action.target.WrapMode = TimelineWrapMode.Hold;
                }

                return action;
        }
    }

    [Theory]
    [MemberData(nameof(Unanswered))]
    public void An_unreported_finish_comes_after_the_timeout_with_a_warning(string kind)
    {
        var action = Make(kind);
        var done = false;
        action.GetObservable().Subscribe(_ => { }, () => done = true);

        // 1.5 s is short of the 2 s time-out and 3 s is past it, so the finish has to fall in the
        // second stretch.
        _game.Host.StepSeconds(1.5, 0.1f);
        Assert.False(done);
        Assert.DoesNotContain(_log.Messages(LogLevel.Warning), m => m.Contains("finished after", StringComparison.Ordinal));
        _game.Host.StepSeconds(1.5, 0.1f);

        Assert.True(done);
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.StartsWith(action.GetType().Name, StringComparison.Ordinal) && m.Contains("finished after", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finish_reported_in_time_cancels_the_timeout_so_it_cannot_cut_the_next_run_short()
    {
        var action = new SceneObject("panel").AddComponent<SendPanelMessageAction>();
        Action? answer = null;
        // Keeps the callback instead of calling it, so the test decides when the panel answers.
        using var panel = EventBus.Receive().Subscribe(m => answer = m.callback);

        var first = false;
        action.GetObservable().Subscribe(_ => { }, () => first = true);
        _game.Host.StepSeconds(1.5, 0.1f);
        answer!();
        _game.Step();
        Assert.True(first);

        var second = false;
        action.GetObservable().Subscribe(_ => { }, () => second = true);
        // The first run's time-out would fall due 2 s after its start, about 0.5 s into this run.
        // Stepping 1 s passes that point but not this run's own limit, so a timer left over would
        // show as an early finish.
        _game.Host.StepSeconds(1.0, 0.1f);

        Assert.False(second);
        Assert.DoesNotContain(_log.Messages(LogLevel.Warning), m => m.Contains("finished after", StringComparison.Ordinal));
    }

    [Fact]
    public void A_listened_custom_action_is_never_cut_short()
    {
        var action = new SceneObject("custom").AddComponent<CustomAction>();
        var script = action.SceneObject.AddComponent<DoorScript>();
        // The bound call is what sets this apart from the unanswered custom action. OpenDoor only
        // keeps the data and nobody calls Done, so the action must still be waiting after 5 s,
        // well past the time-out.
        action.action.Calls.Add(new Engine.Content.PersistentCall { Target = script, Method = nameof(DoorScript.OpenDoor) });
        var done = false;
        action.GetObservable().Subscribe(_ => { }, () => done = true);

        _game.Host.StepSeconds(5, 0.1f);

        Assert.False(done);
    }

    [Fact]
    public void A_playing_timeline_gets_its_own_length_before_the_timeout_starts()
    {
        var action = new SceneObject("long").AddComponent<PlayTimelineAction>();
        action.target = action.SceneObject.AddComponent<TimelinePlayer>();
        action.target.PlayableAsset = new TimelineAsset { FixedDuration = 30 };
        action.target.WrapMode = TimelineWrapMode.Hold;
        var done = false;
        action.GetObservable().Subscribe(_ => { }, () => done = true);

        // The limit is 30 s of timeline plus 2 s of time-out, so 32 s: not reached after 20 s,
        // passed after 35 s.
        _game.Host.StepSeconds(20, 0.5f);
        Assert.False(done);
        _game.Host.StepSeconds(15, 0.5f);

        Assert.True(done);
    }
}
