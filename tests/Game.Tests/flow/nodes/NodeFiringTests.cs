/*
 * Covers how a node's run gets going and what can hold it up: the fire delay, the input lock, the
 * command line it is queued on, firing on start and firing without a controller. CheckCompletion
 * is the way in, and it hands the run to CommandHandler under the node's ExecuteType and queue
 * index. A lock is taken at the firing and given back when the run finishes or is cancelled. The
 * tests move time through the host and read the outcome from the recorders for messages, locks and
 * log entries.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class NodeFiringTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly NodeMessages _messages = new();
    private readonly InputLocks _locks = new();
    private readonly CaptureSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _messages.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Fails during the controller's initialisation, to show that one broken setup does not keep
    /// the node from firing.
    /// </summary>
    private sealed class ThrowingSetup : NodeSetup
    {
        public override void Init(NodeData nc) => throw new InvalidOperationException("setup broke");
    }

    [Fact]
    public void Fire_delay_waits_on_game_time_before_the_checks_while_the_lock_is_held_from_the_firing()
    {
        var rig = NodeRig.Create("Delayed", o =>
        {
            o.AddComponent<FixedCheck>().Result = false;
            o.AddComponent<ManualAction>().FinishAtOnce = true;
        }, d =>
        {
            d.FireDelay = 1.5f;
            d.AddEventLock = true;
        });

        rig.Data.CheckCompletion();
        // Held before any time has passed, so input is locked for the whole delay and not just for
        // the run after it. The key is the node data's InstanceId.
        Assert.Contains(rig.Data.InstanceId, _locks.Held);
        // 1.0 s is short of the 1.5 s delay, so no check has been asked yet; the further 0.6 s
        // below makes 1.6 s and passes it.
        _game.Host.StepSeconds(1.0, 0.1f);
        Assert.Equal(0, rig.Get<FixedCheck>().Calls);

        // The answer at the end of the delay counts, not the one at the firing.
        rig.Get<FixedCheck>().Result = true;
        _game.Host.StepSeconds(0.6, 0.1f);

        Assert.Equal(1, rig.Get<FixedCheck>().Calls);
        Assert.True(Assert.Single(_messages.Finishes("Delayed")).passingBool);
        Assert.Empty(_locks.Held);
    }

    [Fact]
    public void Fire_delay_follows_scaled_game_time()
    {
        var rig = NodeRig.Create("Slow", o => o.AddComponent<ManualAction>().FinishAtOnce = true, d => d.FireDelay = 1f);
        // At half speed 1.5 s of stepping is 0.75 s of game time, short of the 1 s delay; 0.6 s
        // more makes 2.1 s, or 1.05 s of game time, and the node runs.
        _game.Clock.TimeScale = 0.5f;

        rig.Data.CheckCompletion();
        _game.Host.StepSeconds(1.5, 0.1f);
        Assert.Equal(0, rig.Get<ManualAction>().Runs);
        _game.Host.StepSeconds(0.6, 0.1f);

        Assert.Equal(1, rig.Get<ManualAction>().Runs);
    }

    [Fact]
    public void The_event_lock_is_released_when_a_run_is_cancelled()
    {
        var rig = NodeRig.Create("Held", o => o.AddComponent<ManualAction>(), d =>
        {
            d.AddEventLock = true;
            d.ExecuteType = CommandHandler.ExecuteType.AddToQueue;
            d.ExecuteQueueIndex = 7;
        });

        rig.Data.CheckCompletion();
        Assert.Contains(rig.Data.InstanceId, _locks.Held);
        // The action is never finished, so cancelling the line is what ends this run. No finish
        // message is sent, which means the release of the lock cannot depend on one.
        CommandHandler.Suspend(7);

        Assert.Empty(_locks.Held);
        Assert.Empty(_messages.Finishes("Held"));
    }

    [Fact]
    public void A_node_fired_on_a_busy_line_with_not_execute_when_action_exist_is_dropped_without_holding_its_lock()
    {
        var blocker = NodeRig.Create("Blocker", o => o.AddComponent<ManualAction>(), d =>
        {
            d.ExecuteType = CommandHandler.ExecuteType.AddToQueue;
            d.ExecuteQueueIndex = 3;
        });
        var rig = NodeRig.Create("Once", o => o.AddComponent<ManualAction>(), d =>
        {
            d.AddEventLock = true;
            d.ExecuteType = CommandHandler.ExecuteType.NotExecuteWhenActionExist;
            d.ExecuteQueueIndex = 3;
        });
        blocker.Data.CheckCompletion();

        // The line is busy, so the firing is refused: it returns false and takes no lock. Nothing
        // is queued either, which is why the node still has not run after the blocker finishes.
        Assert.False(rig.Data.CheckCompletion());
        Assert.Empty(_locks.Held);
        blocker.Get<ManualAction>().Finish();
        _game.StepFrames(2);
        Assert.Equal(0, rig.Get<ManualAction>().Runs);

        Assert.True(rig.Data.CheckCompletion());
        // The node's own first run now occupies the line, so a second firing is refused in the
        // same way.
        Assert.False(rig.Data.CheckCompletion());
        Assert.Equal(1, rig.Get<ManualAction>().Runs);
        // Exactly one entry: the refused firing must neither add a lock nor take away the one the
        // running node holds.
        Assert.Equal([rig.Data.InstanceId], _locks.Held);
        rig.Get<ManualAction>().Finish();
        _game.StepFrames(2);

        Assert.Single(_messages.Finishes("Once"));
        Assert.Empty(_locks.Held);
    }

    [Fact]
    public void A_node_fired_twice_as_a_free_action_runs_twice_overlapping()
    {
        var rig = NodeRig.Create("Twice", o => o.AddComponent<FixedCheck>().Result = true);
        // The child's action is left open, so the first run is still under way when the second
        // firing comes.
        var child = NodeRig.Create("Slow child", o => o.AddComponent<ManualAction>());
        rig.Data.CompleteChildNodes.Add(child.Data);

        rig.Data.CheckCompletion();
        rig.Data.CheckCompletion();

        Assert.Equal(2, _messages.Starts("Twice").Count);
        Assert.Equal(2, child.Get<ManualAction>().Runs);
        Assert.Empty(_messages.Finishes("Twice"));
    }

    [Fact]
    public void A_nodes_runs_are_queued_under_its_title()
    {
        var replaced = 0;
        // Runs are queued under "NA-" plus the node's name, and a replacement registered under
        // that name runs in the node's place. Defer counts on subscription, so 1 means the
        // replacement was really run, and the empty sequence ends at once.
        CommandHandler.AddReplacementCommand("NA-Swapped", System.Reactive.Linq.Observable.Defer(() =>
        {
            replaced++;
            return System.Reactive.Linq.Observable.Empty<System.Reactive.Unit>();
        }));
        var rig = NodeRig.Create("Swapped", o => o.AddComponent<ManualAction>().FinishAtOnce = true);

        rig.Data.CheckCompletion();

        Assert.Equal(1, replaced);
        Assert.Equal(0, rig.Get<ManualAction>().Runs);
    }

    [Fact]
    public void Firing_without_a_live_controller_marks_the_node_which_fires_once_at_the_next_initialisation()
    {
        var rig = NodeRig.Create("Late", o => o.AddComponent<ManualAction>().FinishAtOnce = true);
        // Takes effect at once, so the controller is gone by the firing in the next statement
        // without a frame in between.
        EngineObject.DestroyImmediate(rig.Object);

        rig.Data.CheckCompletion();

        Assert.True(_log.Contains(LogLevel.Error, "Late"));
        // The firing is logged as an error but not lost: the mark keeps it on the data until a
        // controller takes it up.
        Assert.True(rig.Data.MarkToFire);
        Assert.Empty(_messages.All);

        // A new object on the same data. Its controller finds the mark while initialising, fires
        // the node once and clears the mark.
        var next = NodeRig.Create("Late", o => o.AddComponent<ManualAction>().FinishAtOnce = true, data: rig.Data);

        Assert.False(rig.Data.MarkToFire);
        Assert.Equal(1, next.Get<ManualAction>().Runs);
        Assert.Single(_messages.Finishes("Late"));
    }

    [Fact]
    public void A_queued_run_tests_its_controller_at_the_firing_not_when_it_starts()
    {
        var blocker = NodeRig.Create("Blocker", o => o.AddComponent<ManualAction>(), d =>
        {
            d.ExecuteType = CommandHandler.ExecuteType.AddToQueue;
            d.ExecuteQueueIndex = 4;
        });
        var waiting = NodeRig.Create("Waiting", o => o.AddComponent<ManualAction>().FinishAtOnce = true, d =>
        {
            d.ExecuteType = CommandHandler.ExecuteType.AddToQueue;
            d.ExecuteQueueIndex = 4;
        });
        blocker.Data.CheckCompletion();
        waiting.Data.CheckCompletion();

        EngineObject.DestroyImmediate(waiting.Controller);
        blocker.Get<ManualAction>().Finish();
        _game.StepFrames(2);

        Assert.False(waiting.Data.MarkToFire);
        Assert.Single(_messages.Finishes("Waiting"));
    }

    [Fact]
    public void Fire_on_start_fires_when_initialised_even_if_a_setup_throws()
    {
        var rig = NodeRig.Create("Opening", o =>
        {
            o.AddComponent<ThrowingSetup>();
            o.AddComponent<EventMessageSetupByActionType>();
            o.AddComponent<ManualAction>().FinishAtOnce = true;
        }, d => d.FireOnStart = true);

        // The exception from Init is caught and logged, and initialisation carries on, so the node
        // has already fired by the time Create returns.
        Assert.Contains(_log.Entries, e => e.Exception?.Message == "setup broke");
        Assert.Equal(1, rig.Get<ManualAction>().Runs);
    }

    [Fact]
    public void A_controller_without_data_logs_and_stays_inert_until_a_later_initialisation_finds_data()
    {
        _ = new SceneObject("another root");
        var sceneObject = new SceneObject("Empty");
        // The object is active, so the controller initialises as it is added, before _data can be
        // set, and reports the missing data.
        var controller = sceneObject.AddComponent<NodeController>();
        Assert.True(_log.Contains(LogLevel.Error, "NC missing node data: Empty"));

        var data = new NodeData { Name = "Found", FireOnStart = true };
        controller._data = data;
        _game.StepFrames(2);

        // A later frame tried again, found the data, made the controller its holder and honoured
        // FireOnStart.
        Assert.Same(controller, data._holder);
        Assert.Single(_messages.Finishes("Found"));
    }

    [Fact]
    public void A_node_asks_for_the_press_effect_with_its_scale_and_modulus_only_when_the_object_has_none()
    {
        var rig = NodeRig.Create("Pressable", o => o.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1), d =>
        {
            d.AddButtonClickEffect = true;
            d.ClickScaleModulus = 1.3f;
        });
        var kept = new Tessamoor.Game.UI.ButtonClickEffectScript();
        // This object already has an effect when the node asks for one, so that same instance must
        // stay and no second one may be added.
        var already = NodeRig.Create("Styled", o => o.AddComponent(kept), d => d.AddButtonClickEffect = true);
        var plain = NodeRig.Create("Plain");

        var effect = Assert.Single(rig.Object.GetComponents<Tessamoor.Game.UI.ButtonClickEffectScript>());
        // originScale comes from the object's LocalScale and clickScaleModulus from the node data.
        Assert.Equal((new System.Numerics.Vector3(2, 2, 1), 1.3f), (effect.originScale, effect.clickScaleModulus));
        Assert.Same(kept, Assert.Single(already.Object.GetComponents<Tessamoor.Game.UI.ButtonClickEffectScript>()));
        Assert.Empty(plain.Object.GetComponents<Tessamoor.Game.UI.ButtonClickEffectScript>());
    }

    [Fact]
    public void A_controller_initialises_only_once()
    {
        _ = new SceneObject("another root");
        var rig = NodeRig.Create("Single", configure: d => d.FireOnStart = true);

        // With FireOnStart each initialisation would fire the node, so a repeat during these
        // frames would show up as a second finish.
        _game.StepFrames(3);

        Assert.Single(_messages.Finishes("Single"));
    }
}
