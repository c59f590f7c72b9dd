namespace Tessamoor.Engine.Streams;

/// <summary>Publish/subscribe keyed by message type; delivery is synchronous, in subscription order, without replay.</summary>
public interface IMessageBroker
{
    void Publish<T>(T message);

    IObservable<T> Receive<T>();
}
