using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

/// <summary>
/// One node of a scene's flow graph. The asset is bound at run time to the last controller that initialised it; the
/// behaviours on that controller's object are its setups, checks and actions.
/// </summary>
public sealed partial class NodeData : ScriptableAsset
{
    public int ExecuteQueueIndex;
    public CommandHandler.ExecuteType ExecuteType = CommandHandler.ExecuteType.FreeAction;
    public bool Dynamic;
    public bool FireOnStart;
    public bool NeedAllComplete;
    public bool InvertCheckResult;
    public float FireDelay;
    public List<ParallelNode?> ParallelActingNodes = [];
    public List<NodeData?> CompleteChildNodes = [];
    public List<NodeData?> IncompleteChildNodes = [];
    public bool AddButtonClickEffect;
    public float ClickScaleModulus = 1.1f;
    public bool AddEventLock;

    /// <summary>Another node run alongside this node's first stage, on either branch or both.</summary>
    [Serializable]
    public sealed class ParallelNode
    {
        public NodeData? Node;
        public bool ActingOnComplete = true;
        public bool ActingOnIncomplete = true;
    }

    public NodeController? _holder { get; private set; }

    public List<Func<bool>> NodeCompletionChecks { get; } = [];

    public List<IObservable<Unit>> CompleteActions { get; } = [];

    /// <summary>Set when the node was fired without a live holder; the next initialisation fires it.</summary>
    public bool MarkToFire { get; private set; }

    public string CommandTitle => "NA-" + Name;

    public void Initialize(NodeController nc)
    {
        ParallelActingNodes.RemoveAll(static p => p is null || !EngineObject.IsAlive(p.Node));
        Deduplicate(CompleteChildNodes);
        Deduplicate(IncompleteChildNodes);
        _holder = nc;
        if (!Dynamic)
        {
            Collect();
        }

        foreach (var setup in nc.SceneObject.GetComponents<NodeSetup>())
        {
            try
            {
                setup.Init(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, setup, $"{setup.GetType().Name}.Init");
            }
        }

        if (FireOnStart || MarkToFire)
        {
            CheckCompletion();
            MarkToFire = false;
        }
    }

    /// <summary>The combined check result; evaluation stops as soon as the answer is known.</summary>
    public bool IsComplete
    {
        get
        {
            if (NodeCompletionChecks.Count == 0)
            {
                return !InvertCheckResult;
            }

            var result = NeedAllComplete
                ? NodeCompletionChecks.TrueForAll(static check => check())
                : NodeCompletionChecks.Exists(static check => check());
            return result != InvertCheckResult;
        }
    }

    /// <summary>Fires the node: one run goes to the command queue under this node's line and policy.</summary>
    public bool CheckCompletion() => CommandHandler.ExecuteCommand(GetObservable(), ExecuteType, CommandTitle, ExecuteQueueIndex);

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }

    private void Collect()
    {
        NodeCompletionChecks.Clear();
        CompleteActions.Clear();
        if (!EngineObject.IsAlive(_holder) || !EngineObject.IsAlive(_holder!.SceneObject))
        {
            return;
        }

        foreach (var check in _holder.SceneObject.GetComponents<INodeCompletionCheck>())
        {
            NodeCompletionChecks.Add(check.Check);
        }

        foreach (var action in _holder.SceneObject.GetComponents<NodeCompleteAction>())
        {
            CompleteActions.Add(action.GetObservable());
        }
    }

    private static void Deduplicate(List<NodeData?> nodes)
    {
        var seen = new HashSet<NodeData>(ReferenceEqualityComparer.Instance);
        nodes.RemoveAll(node => !EngineObject.IsAlive(node) || !seen.Add(node!));
    }
}
