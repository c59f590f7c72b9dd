using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Loop;

/// <summary>Callbacks waiting for the next frame or for a point in game time; run in the timers phase.</summary>
public sealed class FrameWaiters
{
    private readonly List<(long Frame, Action Action)> _nextFrame = [];
    private readonly List<Action> _nextFrameBatch = [];
    private readonly PriorityQueue<Action, (double Due, long Order)> _scaled = new();
    private readonly PriorityQueue<Action, (double Due, long Order)> _unscaled = new();
    // Room up front: the first timer to come due would otherwise grow the list inside a frame.
    private readonly List<Action> _dueBatch = new(16);
    private long _order;

    /// <summary>Runs the action in the next frame's timers phase, whatever phase it is registered in.</summary>
    public void NextFrame(Action action, long currentFrame) => _nextFrame.Add((currentFrame, action));

    public void At(double due, bool unscaled, Action action)
    {
        var queue = unscaled ? _unscaled : _scaled;
        queue.Enqueue(action, (due, _order++));
    }

    internal void Run(long frame, double time, double unscaledTime)
    {
        if (_nextFrame.Count > 0)
        {
            var kept = 0;
            for (var i = 0; i < _nextFrame.Count; i++)
            {
                var entry = _nextFrame[i];
                if (entry.Frame < frame)
                {
                    _nextFrameBatch.Add(entry.Action);
                }
                else
                {
                    _nextFrame[kept++] = entry;
                }
            }

            _nextFrame.RemoveRange(kept, _nextFrame.Count - kept);
            RunBatch(_nextFrameBatch);
        }

        RunDue(_scaled, time);
        RunDue(_unscaled, unscaledTime);
    }

    private void RunDue(PriorityQueue<Action, (double Due, long Order)> queue, double now)
    {
        // Collect first, run after: a callback that re-arms with zero delay waits for the next frame.
        while (queue.TryPeek(out _, out var key) && key.Due <= now)
        {
            _dueBatch.Add(queue.Dequeue());
        }

        RunBatch(_dueBatch);
    }

    private static void RunBatch(List<Action> batch)
    {
        if (batch.Count == 0)
        {
            return;
        }

        foreach (var action in batch)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, null, "timer");
            }
        }

        batch.Clear();
    }

    internal void Clear()
    {
        _nextFrame.Clear();
        _scaled.Clear();
        _unscaled.Clear();
    }
}
