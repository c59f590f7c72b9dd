using System.Collections.Concurrent;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Streams;

/// <summary>A run's message broker. A message published while nobody listens is gone.</summary>
public sealed class MessageBroker : IMessageBroker
{
    private readonly ConcurrentDictionary<Type, object> _channels = new();

    /// <summary>The running loop's broker (see <see cref="LoopServices"/>).</summary>
    public static IMessageBroker Default => LoopServices.Current.Messages;

    public void Publish<T>(T message)
    {
        if (_channels.TryGetValue(typeof(T), out var channel))
        {
            ((Broadcaster<T>)channel).Publish(message);
        }
    }

    public IObservable<T> Receive<T>() => (Broadcaster<T>)_channels.GetOrAdd(typeof(T), static t => new Broadcaster<T>($"message {t.Name}"));
}
