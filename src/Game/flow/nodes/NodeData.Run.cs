using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Game.Flow;

public sealed partial class NodeData
{
    /// <summary>
    /// The stream of one run: building it does nothing, each subscription is one run. Without a live holder the run
    /// is remembered for the next initialisation and does nothing now.
    /// </summary>
    public IObservable<Unit> GetObservable()
    {
        if (!EngineObject.IsAlive(_holder))
        {
            Log.Error(Name, this);
            MarkToFire = true;
            return Observable.Return(Unit.Default);
        }

        var trigger = FireDelay > 0
            ? FrameStreams.Timer(FireDelay).Select(static _ => Unit.Default)
            : Observable.Return(Unit.Default);
        var run = trigger.Select(_ =>
        {
            if (Dynamic)
            {
                Collect();
            }

            return Branch();
        }).Switch();

        if (!AddEventLock)
        {
            return run;
        }

        var key = InstanceId;
        return Observable.Defer(() =>
        {
            NodeLocks.AddEventLock(key);
            return run.Finally(() => NodeLocks.RemoveEventLock(key));
        });
    }

    /// <summary>The branch the checks choose now, entered directly: no delay, lock, holder test or collection.</summary>
    private IObservable<Unit> Branch() => IsComplete ? CompleteBranch() : IncompleteBranch();

    private IObservable<Unit> CompleteBranch() => Observable.Defer(() =>
    {
        Announce(NCEventType.NodeControllerStart, completed: true);
        var stageOne = new List<IObservable<Unit>>();
        foreach (var parallel in ParallelActingNodes)
        {
            if (parallel is { ActingOnComplete: true, Node: { } node })
            {
                stageOne.Add(node.Branch());
            }
        }

        stageOne.AddRange(CompleteActions);
        return Stages(stageOne, CompleteChildNodes, completed: true);
    });

    private IObservable<Unit> IncompleteBranch() => Observable.Defer(() =>
    {
        Announce(NCEventType.NodeControllerStart, completed: false);
        var stageOne = new List<IObservable<Unit>>();
        foreach (var parallel in ParallelActingNodes)
        {
            if (parallel is { ActingOnIncomplete: true, Node: { } node })
            {
                stageOne.Add(node.Branch());
            }
        }

        return Stages(stageOne, IncompleteChildNodes, completed: false);
    });

    private IObservable<Unit> Stages(List<IObservable<Unit>> stageOne, List<NodeData?> children, bool completed) =>
        WhenAll(stageOne)
            .SelectMany(_ => Observable.Defer(() =>
            {
                var stageTwo = new List<IObservable<Unit>>(children.Count);
                foreach (var child in children)
                {
                    if (child is not null)
                    {
                        stageTwo.Add(child.GetObservable());
                    }
                }

                return WhenAll(stageTwo);
            }))
            .Do(static _ => { }, () => Announce(NCEventType.NodeControllerFinish, completed));

    /// <summary>One value once every stream has ended; at once for none; a failure of any fails it.</summary>
    private static IObservable<Unit> WhenAll(List<IObservable<Unit>> streams) => streams.Count == 0
        ? Observable.Return(Unit.Default)
        : streams.Merge().IgnoreElements().Concat(Observable.Return(Unit.Default));

    /// <summary>The completed path names the holder's object; the other names this asset, so waiting for an object's finish never sees it.</summary>
    private void Announce(NCEventType type, bool completed)
    {
        EngineObject? sender = this;
        if (completed)
        {
            sender = EngineObject.IsAlive(_holder) && _holder!.IsAttached ? _holder.SceneObject : null;
        }

        EventBus.Publish(new EventMessage(EventMessageType.NCEventType, type)
        {
            passingObject = sender,
            passingString = Name,
            passingBool = completed,
        });
    }
}
