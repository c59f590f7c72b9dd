using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Flow;

/// <summary>
/// An event authored in content: listeners bound by target and [ContentCallable] method name, checked by the content
/// validator like any other listener. A listener reads the event's data from <see cref="Current"/> while it is being
/// called, because content listeners take at most one plain argument.
/// </summary>
[Serializable]
public abstract class ContentEvent<TData>
{
    [ThreadStatic]
    private static Stack<TData>? current;

    public List<PersistentCall> Calls = [];

    /// <summary>The data of the invocation now running; a listener that needs it later keeps its own copy.</summary>
    public static TData Current => current is { Count: > 0 } stack
        ? stack.Peek()
        : throw new InvalidOperationException($"{typeof(TData).Name} is only available while its event's listeners are called.");

    public bool HasListeners => Calls.Count > 0;

    /// <summary>Calls every listener in order with the data available.</summary>
    public void Invoke(TData data)
    {
        current ??= new Stack<TData>();
        current.Push(data);
        try
        {
            // A listener may change the list; run over a snapshot.
            foreach (var call in Calls.ToArray())
            {
                call.Invoke();
            }
        }
        finally
        {
            current.Pop();
        }
    }
}
