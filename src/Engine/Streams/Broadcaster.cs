using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Streams;

/// <summary>
/// A hot stream whose observers are held in a copy-on-write array: delivery allocates nothing, observers are called in
/// subscription order, and one failing observer is logged without stopping delivery to the rest.
/// </summary>
public sealed class Broadcaster<T> : IObservable<T>
{
    private IObserver<T>[] _observers = [];
    private readonly object _gate = new();
    private readonly string _name;

    public Broadcaster(string name)
    {
        _name = name;
    }

    public int ObserverCount => _observers.Length;

    public IDisposable Subscribe(IObserver<T> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        lock (_gate)
        {
            var next = new IObserver<T>[_observers.Length + 1];
            _observers.CopyTo(next, 0);
            next[^1] = observer;
            _observers = next;
        }

        return new Subscription(this, observer);
    }

    public void Publish(T value)
    {
        var observers = _observers;
        for (var i = 0; i < observers.Length; i++)
        {
            try
            {
                observers[i].OnNext(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, null, _name);
            }
        }
    }

    /// <summary>Completes and drops every observer; used when the owner goes away.</summary>
    public void CompleteAll()
    {
        IObserver<T>[] observers;
        lock (_gate)
        {
            observers = _observers;
            _observers = [];
        }

        foreach (var observer in observers)
        {
            observer.OnCompleted();
        }
    }

    private void Remove(IObserver<T> observer)
    {
        lock (_gate)
        {
            var index = Array.IndexOf(_observers, observer);
            if (index < 0)
            {
                return;
            }

            var next = new IObserver<T>[_observers.Length - 1];
            Array.Copy(_observers, 0, next, 0, index);
            Array.Copy(_observers, index + 1, next, index, _observers.Length - index - 1);
            _observers = next;
        }
    }

    private sealed class Subscription(Broadcaster<T> owner, IObserver<T> observer) : IDisposable
    {
        private Broadcaster<T>? _owner = owner;

        public void Dispose()
        {
            Interlocked.Exchange(ref _owner, null)?.Remove(observer);
        }
    }
}
