/*
 * Schedules Rx work through the loop's main-thread queue: immediate work is posted at once, while
 * delayed work goes through the unscaled-time scheduler first and is then posted.
 */
using System.Reactive.Concurrency;
using System.Reactive.Disposables;

namespace Tessamoor.Engine.Loop;

/// <summary>Runs scheduled work from the main-thread queue, so delivery moves out of the caller onto the loop.</summary>
public sealed class MainThreadScheduler : IScheduler
{
    private readonly GameLoop _loop;

    internal MainThreadScheduler(GameLoop loop)
    {
        _loop = loop;
    }

    public DateTimeOffset Now => _loop.UnscaledTimeScheduler.Now;

    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action)
    {
        var work = new SingleAssignmentDisposable();
        // A posted entry stays in the queue after disposal, so this flag makes it do nothing; once
        // the action has run, disposal reaches its result through work.
        var cancelled = new BooleanDisposable();
        _loop.MainQueue.Post(() =>
        {
            if (!cancelled.IsDisposed)
            {
                work.Disposable = action(this, state);
            }
        });
        return new CompositeDisposable(cancelled, work);
    }

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action) =>
        dueTime <= TimeSpan.Zero
            ? Schedule(state, action)
            : _loop.UnscaledTimeScheduler.Schedule(state, dueTime, (_, s) => Schedule(s, action));

    /// <summary>
    /// A due time 2 seconds before Now gives a delay of -2 seconds, which is posted immediately.
    /// </summary>
    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        Schedule(state, dueTime - Now, action);
}
