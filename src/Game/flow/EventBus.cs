using Tessamoor.Engine.Streams;

namespace Tessamoor.Game.Flow;

/// <summary>The game's messages over the process-wide broker: synchronous, in subscription order, no replay.</summary>
public static class EventBus
{
    public static void Publish(EventMessage message) => MessageBroker.Default.Publish(message);

    public static IObservable<EventMessage> Receive() => MessageBroker.Default.Receive<EventMessage>();
}
