using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

/// <summary>A check whose answer the test sets; it counts how often it was asked.</summary>
public sealed class FixedCheck : Behaviour, INodeCompletionCheck
{
    public bool Result;

    public int Calls { get; private set; }

    public bool Check()
    {
        Calls++;
        return Result;
    }
}

/// <summary>An action that records its runs and finishes when the test says so (or at once when asked).</summary>
public sealed class ManualAction : NodeCompleteAction
{
    public bool FinishAtOnce;

    public int Runs { get; private set; }

    public List<double> StartedAt { get; } = [];

    protected override void OnComplete()
    {
        Runs++;
        StartedAt.Add(Engine.Loop.GameLoop.RequireCurrent.Clock.Time);
        FinishActing = FinishAtOnce;
    }

    public void Finish() => FinishActing = true;
}

/// <summary>The game manager, for the input locks nodes take.</summary>
public sealed class InputLocks
{
    private readonly GameManager _manager = new SceneObject("GameManager").AddComponent<GameManager>();

    public IReadOnlyCollection<int> Held => _manager.EventLocks;
}

/// <summary>The start and finish messages of flow nodes, as a listener on the bus sees them.</summary>
public sealed class NodeMessages : IDisposable
{
    private readonly IDisposable _subscription;

    public NodeMessages()
    {
        _subscription = EventBus.Receive().Subscribe(m =>
        {
            if (m.messageType == EventMessageType.NCEventType)
            {
                All.Add(m);
            }
        });
    }

    public List<EventMessage> All { get; } = [];

    public List<EventMessage> Finishes(string node) =>
        All.FindAll(m => m.IsType(EventMessageType.NCEventType, NCEventType.NodeControllerFinish) && m.passingString == node);

    public List<EventMessage> Starts(string node) =>
        All.FindAll(m => m.IsType(EventMessageType.NCEventType, NCEventType.NodeControllerStart) && m.passingString == node);

    public void Dispose() => _subscription.Dispose();
}

/// <summary>One scene object carrying a node: parts are added while it is inactive, then it wakes.</summary>
public sealed class NodeRig
{
    private NodeRig(SceneObject sceneObject, NodeData data)
    {
        Object = sceneObject;
        Data = data;
    }

    public SceneObject Object { get; }

    public NodeData Data { get; }

    public NodeController Controller => Object.GetComponent<NodeController>()!;

    /// <summary>The behaviours come before the controller, so they exist when it collects them as it wakes.</summary>
    public static NodeRig Create(string name, Action<SceneObject>? parts = null, Action<NodeData>? configure = null, NodeData? data = null)
    {
        data ??= new NodeData { Name = name };
        configure?.Invoke(data);
        var sceneObject = new SceneObject(name + " object");
        sceneObject.SetActive(false);
        parts?.Invoke(sceneObject);
        sceneObject.AddComponent<NodeController>()._data = data;
        sceneObject.SetActive(true);
        return new NodeRig(sceneObject, data);
    }

    public T Get<T>() where T : class => Object.GetComponent<T>()!;
}
