using System.Reactive.Linq;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Game.Flow;

/// <summary>
/// Fires its node for messages of one family and numeric event that pass the kind's own test. Matching happens in
/// the publisher's call; the firing runs later from the main loop's queue, never in the middle of the publisher's work.
/// </summary>
public abstract class EventMessageSetup : NodeSetup
{
    public EventMessageType targetEventType;
    public int targetType;

    /// <summary>The last message that fired the node.</summary>
    public EventMessage lastEvent { get; private set; }

    public override void Init(NodeData nc) =>
        EventBus.Receive()
            .Where(message => message.IsType(targetEventType, targetType) && Matches(message))
            .ObserveOnMainThread()
            .Subscribe(message =>
            {
                lastEvent = message;
                nc.CheckCompletion();
            })
            .AddTo(this);

    protected abstract bool Matches(in EventMessage message);
}
