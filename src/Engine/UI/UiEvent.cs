using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.UI;

/// <summary>
/// A list of listeners invoked in the order they were added. Invoking allocates nothing; a failing listener is logged
/// and the others still run. Listeners belong to one instance: clones start with none.
/// </summary>
public class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }

        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, index);
        Array.Copy(_listeners, index + 1, next, index, _listeners.Length - index - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, null, "UI event listener");
            }
        }
    }

    /// <summary>A stream of the invocations from subscription until disposal.</summary>
    public IObservable<T> AsObservable() => Observable.Create<T>(observer =>
    {
        Action<T> listener = observer.OnNext;
        AddListener(listener);
        return Disposable.Create(() => RemoveListener(listener));
    });
}

/// <summary>An event without a value, as a button's click.</summary>
public sealed class UiEvent : UiEvent<Unit>
{
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AddListener(Wrap(listener));
    }

    public void RemoveListener(Action listener) => RemoveListener(Wrap(listener));

    public void Invoke() => Invoke(Unit.Default);

    // One wrapper per action, so removing finds the wrapper that was added.
    private readonly Dictionary<Action, Action<Unit>> _wrappers = [];

    private Action<Unit> Wrap(Action listener)
    {
        if (!_wrappers.TryGetValue(listener, out var wrapper))
        {
            wrapper = _ => listener();
            _wrappers[listener] = wrapper;
        }

        return wrapper;
    }
}
