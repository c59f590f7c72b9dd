/*
 * Hands callbacks from posting threads to the loop through two lists: posts append to one under
 * its lock, and a drain moves them to the other and runs them in post order with the lock
 * released.
 */
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Loop;

/// <summary>Work for the main loop, postable from any thread; what is posted while the queue drains runs next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly List<(SendOrPostCallback Callback, object? State)> _posted = [];
    private readonly List<(SendOrPostCallback Callback, object? State)> _running = [];

    public void Post(SendOrPostCallback callback, object? state)
    {
        lock (_posted)
        {
            _posted.Add((callback, state));
        }
    }

    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    public int PendingCount
    {
        get
        {
            lock (_posted)
            {
                return _posted.Count;
            }
        }
    }

    internal void Drain()
    {
        lock (_posted)
        {
            if (_posted.Count == 0)
            {
                return;
            }

            // Copied out before running, so a callback can post without changing the list being
            // enumerated, and other threads need not wait for the lock meanwhile.
            _running.AddRange(_posted);
            _posted.Clear();
        }

        foreach (var (callback, state) in _running)
        {
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, null, "main-thread work");
            }
        }

        _running.Clear();
    }

    /// <summary>
    /// Drops only work not yet drained; called from a callback, it leaves the rest of that batch to
    /// run.
    /// </summary>
    internal void Clear()
    {
        lock (_posted)
        {
            _posted.Clear();
        }
    }
}
