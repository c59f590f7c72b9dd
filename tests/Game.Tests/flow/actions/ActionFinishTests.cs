/*
 * Tests when each kind of flow action reports its finish: inside the subscription, on a later
 * frame, or when a tween, timeline, panel or listener is done. Action creates the component on a
 * new scene object, the test sets its fields, and Start subscribes, which begins the run and
 * records it in a Run. A Done that is already true when Start returns means the action finished at
 * once; otherwise the test steps the GameHost until the finish is due. HandAnimation and
 * DoorScript let a test hold an action open and end it when it chooses.
 */
using System.Numerics;
using System.Reactive;
using System.Reactive.Subjects;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Timeline;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Flow;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.Flow;

/// <summary>An activation animation the test ends by hand.</summary>
public sealed class HandAnimation : ActivationAnimationControllerBase
{
    /// <summary>
    /// Holds the requested states in order, so a test can see that the action asked the animation,
    /// and for what.
    /// </summary>
    public List<bool> Requests { get; } = [];

    public Subject<Unit> Playing { get; } = new();

    public override IObservable<Unit> SetActive(bool active)
    {
        // Only records the request and does not switch the object, so ActiveSelf stays as it was.
        // Calls share one subject; once that has completed, a later subscriber gets the completion
        // at once.
        Requests.Add(active);
        return Playing;
    }

    protected override void Initialize()
    {
    }
}

/// <summary>A listener bound from content: it keeps the custom action's data and reports the end when told.</summary>
public sealed class DoorScript : Behaviour
{
    /// <summary>
    /// Null until OpenDoor has run, which is how tests tell whether the custom action reached its
    /// listener.
    /// </summary>
    public CustomAction.CustomData? Received { get; private set; }

    /// <summary>
    /// Bound by its name through a PersistentCall, so it takes no argument and reads the data from
    /// the static Current. CustomData is a struct, so what is stored is a copy that Done can use
    /// later.
    /// </summary>
    [ContentCallable]
    public void OpenDoor() => Received = CustomAction.CustomActionEvent.Current;

    /// <summary>
    /// OpenDoor must have run first; with Received still null, reading Value throws.
    /// </summary>
    public void Done() => Received!.Value.callback();
}

public sealed class ActionFinishTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly CaptureSink _log = new();

    public ActionFinishTests() => _game.Clock.MaximumDeltaTime = 10f;

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// What one subscription has seen so far. The callbacks go on writing to it after Start has
    /// returned, so tests read it again after stepping frames.
    /// </summary>
    private sealed class Run
    {
        public int Values;

        public bool Done;

        public Exception? Failure;
    }

    private static Run Start(NodeCompleteAction action)
    {
        var run = new Run();
        // Subscribing is what starts the action, and each call to Start begins another run of it.
        // The error handler is needed because Rx throws an error that has no handler.
        action.GetObservable().Subscribe(_ => run.Values++, ex => run.Failure = ex, () => run.Done = true);
        return run;
    }

    private static T Action<T>(string name = "actor") where T : NodeCompleteAction, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void An_action_that_finishes_inside_its_work_emits_once_and_completes_in_the_subscription()
    {
        var action = Action<ManualAction>();
        action.FinishAtOnce = true;

        var run = Start(action);

        Assert.True(run.Done);
        Assert.Equal(1, run.Values);
    }

    [Fact]
    public void A_later_finish_is_seen_on_the_next_frame_and_start_delay_postpones_the_work()
    {
        var action = Action<ManualAction>();
        action.StartDelay = 1f;

        var run = Start(action);
        // After 0.9 s the 1 s delay is still running; at 1.1 s it is over and the work has run
        // once.
        _game.Host.StepSeconds(0.9, 0.1f);
        Assert.Equal(0, action.Runs);
        _game.Host.StepSeconds(0.2, 0.1f);
        Assert.Equal(1, action.Runs);

        action.Finish();
        // Finish alone does not complete the stream; the run notices it on the next frame.
        Assert.False(run.Done);
        _game.Step();
        Assert.True(run.Done);
    }

    [Fact]
    public void The_run_ends_early_when_the_actions_object_is_destroyed_and_runs_while_it_is_inactive()
    {
        var action = Action<ManualAction>();
        // Switched off before the start, to show that the work does not need an active object.
        action.SceneObject.SetActive(false);

        var run = Start(action);
        Assert.Equal(1, action.Runs);
        // Nobody calls Finish here, so the destroyed object is the only thing that can end the
        // run, and it does so by completing.
        EngineObject.Destroy(action.SceneObject);
        _game.Step();

        Assert.True(run.Done);
    }

    [Fact]
    public void Activation_action_switches_plain_objects_at_once_and_waits_for_animated_ones()
    {
        var plain = new SceneObject("plain");
        var both = new SceneObject("both");
        var animated = new SceneObject("animated");
        var animation = animated.AddComponent<HandAnimation>();
        var action = Action<ActivationAction>();
        action.ActivateGos = [plain, both];
        // An object in both lists ends up inactive, so deactivation has the last word. The null
        // entry must be skipped without an error.
        action.DeactivateGos = [both, null];
        // Starts inactive so that the check for an active object below proves a change.
        plain.SetActive(false);

        var quick = Start(action);
        Assert.True(quick.Done);
        Assert.True(plain.ActiveSelf);
        Assert.False(both.ActiveSelf);

        // ActivateGos keeps its two plain objects, which need no waiting, so only the animated
        // object can hold this run open.
        action.DeactivateGos = [animated];
        var slow = Start(action);
        _game.StepFrames(2);
        Assert.Equal([false], animation.Requests);
        // The object has to stay active while its animation plays.
        Assert.True(animated.ActiveSelf);
        Assert.False(slow.Done);

        // Completion without a value is enough to count as the end of the animation.
        animation.Playing.OnCompleted();
        _game.Step();
        Assert.True(slow.Done);
    }

    [Fact]
    public void Change_scale_without_animation_finishes_at_once_and_with_animation_when_the_tween_ends()
    {
        var action = Action<ChangeScaleAction>();
        action.target = action.Transform;
        action.targetScale = new Vector3(2, 2, 1);

        // useAnimation has not been set yet, so the scale is written inside the subscription and
        // no frame is needed.
        Assert.True(Start(action).Done);
        Assert.Equal(new Vector3(2, 2, 1), action.Transform.LocalScale);

        action.useAnimation = true;
        action.duration = 0.5f;
        action.targetScale = new Vector3(4, 4, 1);
        var run = Start(action);
        // The tween lasts 0.5 s: still running after 0.3 s, over after 0.7 s.
        _game.Host.StepSeconds(0.3, 0.1f);
        Assert.False(run.Done);
        _game.Host.StepSeconds(0.4, 0.1f);

        Assert.True(run.Done);
        Assert.Equal(new Vector3(4, 4, 1), action.Transform.LocalScale);
    }

    [Fact]
    public void Change_local_position_from_a_relative_offset_starts_above_and_slides_back()
    {
        var action = Action<ChangeLocalPositionAction>();
        action.Transform.LocalPosition = new Vector3(5, 10, 0);
        action.target = action.Transform;
        action.targetPosition = new Vector3(0, 100, 0);
        action.useAnimation = true;
        // From and relative together make the target an offset for the starting point: (5, 10)
        // plus (0, 100) puts the object at (5, 110) inside the subscription, and the tween brings
        // it back to (5, 10).
        action.setFrom = true;
        action.setRelative = true;
        action.duration = 1f;
        action.ease = Ease.Linear;

        var run = Start(action);
        Assert.Equal(new Vector3(5, 110, 0), action.Transform.LocalPosition);
        _game.Host.StepSeconds(1.2, 0.1f);

        Assert.True(run.Done);
        Assert.Equal(new Vector3(5, 10, 0), action.Transform.LocalPosition);
    }

    [Fact]
    public void A_relative_change_is_an_offset_from_the_start()
    {
        var action = Action<ChangeLocalPositionAction>();
        action.Transform.LocalPosition = new Vector3(1, 1, 0);
        action.target = action.Transform;
        action.targetPosition = new Vector3(2, 0, 0);
        action.useAnimation = true;
        // Without setFrom the offset gives the end point: (1, 1) plus (2, 0) is (3, 1).
        action.setRelative = true;
        action.duration = 0.2f;

        Start(action);
        _game.Host.StepSeconds(0.5, 0.1f);

        Assert.Equal(new Vector3(3, 1, 0), action.Transform.LocalPosition);
    }

    /// <summary>
    /// The waits are in seconds. Forward and Backward take the 0.25 s delay plus the 0.5 s duration
    /// set in the test; the other types start nothing worth waiting for and take 0.
    /// </summary>
    public static TheoryData<PlayTweenAnimationAction.Type, double> TweenWaits => new()
    {
        { PlayTweenAnimationAction.Type.Forward, 0.75 },
        { PlayTweenAnimationAction.Type.Backward, 0.75 },
        { PlayTweenAnimationAction.Type.Pause, 0 },
        { PlayTweenAnimationAction.Type.Reset, 0 },
        { PlayTweenAnimationAction.Type.Restart, 0 },
        { PlayTweenAnimationAction.Type.Kill, 0 },
    };

    [Theory]
    [MemberData(nameof(TweenWaits))]
    public void Play_tween_animation_waits_for_delay_and_duration_only_when_it_plays(PlayTweenAnimationAction.Type type, double wait)
    {
        var action = Action<PlayTweenAnimationAction>();
        var tween = action.SceneObject.AddComponent<TweenAnimation>();
        // Keeps the component from playing by itself, so what the test sees comes from the action.
        tween.AutoPlay = false;
        tween.Delay = 0.25f;
        tween.Duration = 0.5f;
        tween.EndValue = new Vector3(10, 0, 0);
        action.target = tween;
        action.playType = type;

        var run = Start(action);
        // A playing type must still be open at 0.65 s and done by 0.85 s. Types with no wait skip
        // the first check, which would step a negative time.
        if (wait > 0)
        {
            _game.Host.StepSeconds(wait - 0.1, 0.05f);
            Assert.False(run.Done);
        }

        _game.Host.StepSeconds(0.2, 0.05f);
        Assert.True(run.Done);
    }

    [Fact]
    public void Play_tween_animation_plays_the_component_forward()
    {
        var action = Action<PlayTweenAnimationAction>();
        var tween = action.SceneObject.AddComponent<TweenAnimation>();
        tween.AutoPlay = false;
        tween.Duration = 0.5f;
        tween.EndValue = new Vector3(10, 0, 0);
        action.target = tween;

        // playType is left at its default, so this also shows that the default plays forward.
        Start(action);
        _game.Host.StepSeconds(0.7, 0.1f);

        Assert.Equal(10f, action.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_tween_animation_without_a_target_finishes_at_once() =>
        Assert.True(Start(Action<PlayTweenAnimationAction>()).Done);

    [Fact]
    public void Play_timeline_finishes_when_the_player_stops()
    {
        var action = Action<PlayTimelineAction>();
        var player = action.SceneObject.AddComponent<TimelinePlayer>();
        player.PlayableAsset = new TimelineAsset { FixedDuration = 1 };
        action.target = player;

        var run = Start(action);
        // The player is already running when Start returns, before a frame has been stepped.
        Assert.Equal(TimelinePlayState.Playing, player.State);
        _game.Host.StepSeconds(0.8, 0.1f);
        Assert.False(run.Done);
        _game.Host.StepSeconds(0.4, 0.1f);

        Assert.True(run.Done);
        // The time-out for unreported finishes logs a warning, so an empty log shows that the
        // player's stop ended the run.
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Notes the id and loop flag of each request and plays nothing.
    /// </summary>
    private sealed class SoundRecorder : IEffectSoundPlayer
    {
        public List<(long Id, bool Loop)> Played { get; } = [];

        public void PlayEffectSound(long id, bool loop) => Played.Add((id, loop));
    }

    [Fact]
    public void Play_effect_sound_plays_through_the_sound_player_and_finishes_at_once()
    {
        var sounds = new SoundRecorder();
        // The action finds its player through this static service, so it has to be set before the
        // run starts.
        FlowServices.EffectSounds = sounds;
        var action = Action<PlayEffectSoundAction>();
        // Larger than an int can hold, so an id narrowed to 32 bits on the way would come out
        // different.
        action.id = 40000000001;
        action.loop = true;

        Assert.True(Start(action).Done);
        Assert.Equal([(40000000001L, true)], sounds.Played);
    }

    [Fact]
    public void Send_panel_message_carries_its_fields_and_finishes_when_the_panel_calls_back()
    {
        var passing = new SceneObject("notice target");
        var action = Action<SendPanelMessageAction>();
        action.panelType = PanelMessageType.NoticePanel;
        action.close = true;
        action.passingInt = 2;
        action.passingString = "stamina";
        action.passingGo = passing;
        EventMessage? received = null;
        // Each message replaces the one before, so received holds the latest; it is already set
        // when Start returns.
        using var panel = EventBus.Receive().Subscribe(m => received = m);

        var run = Start(action);
        Assert.True(received!.Value.IsType(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel));
        Assert.Equal((true, 2, "stamina"), (received.Value.passingBool, received.Value.passingInt, received.Value.passingString));
        Assert.Same(passing, received.Value.passingObject);
        Assert.Null(received.Value.callback2);
        // No time-out is near after three frames, so the run stays open only because the panel has
        // not called back.
        _game.StepFrames(3);
        Assert.False(run.Done);

        received.Value.callback!();
        _game.Step();
        Assert.True(run.Done);
    }

    [Fact]
    public void A_panel_that_answers_inside_the_publish_finishes_the_action_at_once()
    {
        // Calls back while the action is still publishing, so the finish arrives before the action
        // has begun to wait and must not be lost.
        using var panel = EventBus.Receive().Subscribe(m => m.callback?.Invoke());

        Assert.True(Start(Action<SendPanelMessageAction>()).Done);
    }

    [Theory]
    [InlineData("https://example.org/yinsi.htm", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a url", false)]
    public void Open_url_opens_only_web_addresses_and_finishes_either_way(string url, bool opens)
    {
        var opener = new NullUrlOpener();
        Application.UrlOpener = opener;
        var action = Action<OpenUrlAction>();
        action.URL = url;

        Assert.True(Start(action).Done);
        // The Uri is built only when the address should open, because the constructor throws on
        // text that is not an address. Refused addresses still finish the action, so a flow does
        // not hang on them.
        Assert.Equal(opens ? [new Uri(url)] : [], opener.Opened);
    }

    [Fact]
    public void Custom_action_hands_its_parameters_to_the_listener_and_finishes_when_it_calls_back()
    {
        var action = Action<CustomAction>();
        var script = action.SceneObject.AddComponent<DoorScript>();
        var key = new SceneObject("key");
        action.objectParams = [key];
        action.boolParams = [true];
        action.intParams = [3, 4];
        action.action.Calls.Add(new PersistentCall { Target = script, Method = nameof(DoorScript.OpenDoor) });

        var run = Start(action);
        // Received is filled as soon as Start returns, so the listener was called inside the
        // subscription.
        var data = script.Received!.Value;
        Assert.Same(key, Assert.Single(data.objectParams));
        Assert.Equal([true], data.boolParams);
        Assert.Equal([3, 4], data.intParams);
        _game.StepFrames(3);
        Assert.False(run.Done);

        script.Done();
        _game.Step();
        Assert.True(run.Done);
    }

    [Fact]
    public void Move_out_screen_finishes_when_the_move_ends()
    {
        // Ten world units high.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // The orthographic size is half the view's height, so the camera at the origin sees from
        // -5 to 5.
        camera.OrthographicSize = 5f;
        camera.IsMainCamera = true;
        var action = Action<MoveOutScreenAction>();
        action.target = action.Transform;
        action.dir = MyHelper.Direction.Up;
        action.duration = 0.5f;

        var run = Start(action);
        _game.Host.StepSeconds(0.3, 0.1f);
        Assert.False(run.Done);
        _game.Host.StepSeconds(0.4, 0.1f);

        Assert.True(run.Done);
        // The object starts at 0 and moves up by the full height of 10, not just to the edge at 5.
        Assert.Equal(10f, action.Transform.Position.Y, 3);
    }
}
