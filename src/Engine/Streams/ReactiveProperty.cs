/*
 * Holds one value and announces changes through a Broadcaster. The Value setter drops a value the
 * comparer calls equal and passes any other to SetValueAndForceNotify, which stores it before
 * publishing. Dispose completes the observers and ends notification for good.
 */
namespace Tessamoor.Engine.Streams;

/// <summary>An observable value: subscribers get the current value at once, then every change.</summary>
public sealed class ReactiveProperty<T> : IObservable<T>, IDisposable
{
    private readonly Broadcaster<T> _changes = new($"{nameof(ReactiveProperty<T>)}<{typeof(T).Name}>");
    private readonly IEqualityComparer<T> _comparer;
    private T _value;
    private bool _disposed;

    public ReactiveProperty(T initialValue = default!, IEqualityComparer<T>? comparer = null)
    {
        _value = initialValue;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    /// <summary>Setting an equal value notifies nobody; use <see cref="SetValueAndForceNotify"/> to announce it anyway.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (_comparer.Equals(_value, value))
            {
                return;
            }

            SetValueAndForceNotify(value);
        }
    }

    public void SetValueAndForceNotify(T value)
    {
        _value = value;
        // After disposal the value is still stored and readable, but nobody is notified.
        if (!_disposed)
        {
            _changes.Publish(value);
        }
    }

    public IDisposable Subscribe(IObserver<T> observer)
    {
        if (_disposed)
        {
            observer.OnCompleted();
            return System.Reactive.Disposables.Disposable.Empty;
        }

        // The broadcaster does not replay, so the current value has to be handed over here.
        observer.OnNext(_value);
        return _changes.Subscribe(observer);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before completing, so an observer that subscribes again from OnCompleted is
        // completed at once instead of being added.
        _disposed = true;
        _changes.CompleteAll();
    }

    public override string ToString() => _value?.ToString() ?? "null";
}
