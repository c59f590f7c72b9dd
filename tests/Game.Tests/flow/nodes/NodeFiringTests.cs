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

    private sealed class ThrowingSetup : NodeSetup
    {
        public override void Init(NodeData nc) => throw new InvalidOperationException("setup broke");
    }

    [Fact]
    public void FireDelayWaitsOnGameTimeBeforeTheChecksWhileTheLockIsHeldFromTheFiring()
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
        Assert.Contains(rig.Data.InstanceId, _locks.Held);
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
    public void FireDelayFollowsScaledGameTime()
    {
        var rig = NodeRig.Create("Slow", o => o.AddComponent<ManualAction>().FinishAtOnce = true, d => d.FireDelay = 1f);
        _game.Clock.TimeScale = 0.5f;

        rig.Data.CheckCompletion();
        _game.Host.StepSeconds(1.5, 0.1f);
        Assert.Equal(0, rig.Get<ManualAction>().Runs);
        _game.Host.StepSeconds(0.6, 0.1f);

        Assert.Equal(1, rig.Get<ManualAction>().Runs);
    }

    [Fact]
    public void TheEventLockIsReleasedWhenARunIsCancelled()
    {
        var rig = NodeRig.Create("Held", o => o.AddComponent<ManualAction>(), d =>
        {
            d.AddEventLock = true;
            d.ExecuteType = CommandHandler.ExecuteType.AddToQueue;
            d.ExecuteQueueIndex = 7;
        });

        rig.Data.CheckCompletion();
        Assert.Contains(rig.Data.InstanceId, _locks.Held);
        CommandHandler.Suspend(7);

        Assert.Empty(_locks.Held);
        Assert.Empty(_messages.Finishes("Held"));
    }

    [Fact]
    public void ANodeFiredOnABusyLineWithNotExecuteWhenActionExistIsDroppedWithoutHoldingItsLock()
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

        Assert.False(rig.Data.CheckCompletion());
        Assert.Empty(_locks.Held);
        blocker.Get<ManualAction>().Finish();
        _game.StepFrames(2);
        Assert.Equal(0, rig.Get<ManualAction>().Runs);

        Assert.True(rig.Data.CheckCompletion());
        Assert.False(rig.Data.CheckCompletion());
        Assert.Equal(1, rig.Get<ManualAction>().Runs);
        Assert.Equal([rig.Data.InstanceId], _locks.Held);
        rig.Get<ManualAction>().Finish();
        _game.StepFrames(2);

        Assert.Single(_messages.Finishes("Once"));
        Assert.Empty(_locks.Held);
    }

    [Fact]
    public void ANodeFiredTwiceAsAFreeActionRunsTwiceOverlapping()
    {
        var rig = NodeRig.Create("Twice", o => o.AddComponent<FixedCheck>().Result = true);
        var child = NodeRig.Create("Slow child", o => o.AddComponent<ManualAction>());
        rig.Data.CompleteChildNodes.Add(child.Data);

        rig.Data.CheckCompletion();
        rig.Data.CheckCompletion();

        Assert.Equal(2, _messages.Starts("Twice").Count);
        Assert.Equal(2, child.Get<ManualAction>().Runs);
        Assert.Empty(_messages.Finishes("Twice"));
    }

    [Fact]
    public void ANodesRunsAreQueuedUnderItsTitle()
    {
        var replaced = 0;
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
    public void FiringWithoutALiveControllerMarksTheNodeWhichFiresOnceAtTheNextInitialisation()
    {
        var rig = NodeRig.Create("Late", o => o.AddComponent<ManualAction>().FinishAtOnce = true);
        EngineObject.DestroyImmediate(rig.Object);

        rig.Data.CheckCompletion();

        Assert.True(_log.Contains(LogLevel.Error, "Late"));
        Assert.True(rig.Data.MarkToFire);
        Assert.Empty(_messages.All);

        var next = NodeRig.Create("Late", o => o.AddComponent<ManualAction>().FinishAtOnce = true, data: rig.Data);

        Assert.False(rig.Data.MarkToFire);
        Assert.Equal(1, next.Get<ManualAction>().Runs);
        Assert.Single(_messages.Finishes("Late"));
    }

    [Fact]
    public void AQueuedRunTestsItsControllerAtTheFiringNotWhenItStarts()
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
    public void FireOnStartFiresWhenInitialisedEvenIfASetupThrows()
    {
        var rig = NodeRig.Create("Opening", o =>
        {
            o.AddComponent<ThrowingSetup>();
            o.AddComponent<EventMessageSetupByActionType>();
            o.AddComponent<ManualAction>().FinishAtOnce = true;
        }, d => d.FireOnStart = true);

        Assert.Contains(_log.Entries, e => e.Exception?.Message == "setup broke");
        Assert.Equal(1, rig.Get<ManualAction>().Runs);
    }

    [Fact]
    public void AControllerWithoutDataLogsAndStaysInertUntilALaterInitialisationFindsData()
    {
        _ = new SceneObject("another root");
        var sceneObject = new SceneObject("Empty");
        var controller = sceneObject.AddComponent<NodeController>();
        Assert.True(_log.Contains(LogLevel.Error, "NC missing node data: Empty"));

        var data = new NodeData { Name = "Found", FireOnStart = true };
        controller._data = data;
        _game.StepFrames(2);

        Assert.Same(controller, data._holder);
        Assert.Single(_messages.Finishes("Found"));
    }

    [Fact]
    public void ANodeAsksForThePressEffectWithItsScaleAndModulusOnlyWhenTheObjectHasNone()
    {
        var rig = NodeRig.Create("Pressable", o => o.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1), d =>
        {
            d.AddButtonClickEffect = true;
            d.ClickScaleModulus = 1.3f;
        });
        var kept = new Tessamoor.Game.UI.ButtonClickEffectScript();
        var already = NodeRig.Create("Styled", o => o.AddComponent(kept), d => d.AddButtonClickEffect = true);
        var plain = NodeRig.Create("Plain");

        var effect = Assert.Single(rig.Object.GetComponents<Tessamoor.Game.UI.ButtonClickEffectScript>());
        Assert.Equal((new System.Numerics.Vector3(2, 2, 1), 1.3f), (effect.originScale, effect.clickScaleModulus));
        Assert.Same(kept, Assert.Single(already.Object.GetComponents<Tessamoor.Game.UI.ButtonClickEffectScript>()));
        Assert.Empty(plain.Object.GetComponents<Tessamoor.Game.UI.ButtonClickEffectScript>());
    }

    [Fact]
    public void AControllerInitialisesOnlyOnce()
    {
        _ = new SceneObject("another root");
        var rig = NodeRig.Create("Single", configure: d => d.FireOnStart = true);

        _game.StepFrames(3);

        Assert.Single(_messages.Finishes("Single"));
    }
}
