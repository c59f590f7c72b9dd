using System.Collections.Concurrent;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Streams;

/// <summary>The process-wide message broker. A message published while nobody listens is gone.</summary>
public sealed class MessageBroker : IMessageBroker
{
    private readonly ConcurrentDictionary<Type, object> _channels = new();

    static MessageBroker()
    {
        StaticState.Register(nameof(MessageBroker), static () => Default = new MessageBroker());
    }

    public static IMessageBroker Default { get; private set; } = new MessageBroker();

    public void Publish<T>(T message)
    {
        if (_channels.TryGetValue(typeof(T), out var channel))
        {
            ((Broadcaster<T>)channel).Publish(message);
        }
    }

    public IObservable<T> Receive<T>() => (Broadcaster<T>)_channels.GetOrAdd(typeof(T), static t => new Broadcaster<T>($"message {t.Name}"));
}
