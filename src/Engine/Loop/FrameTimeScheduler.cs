using System.Reactive.Concurrency;
using System.Reactive.Disposables;

namespace Tessamoor.Engine.Loop;

/// <summary>
/// An Rx scheduler on the loop's clock (scaled game time or unscaled), so timers are deterministic: they fire in the
/// timers phase of the first frame whose clock has reached their due time.
/// </summary>
public sealed class FrameTimeScheduler : IScheduler
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly GameLoop _loop;
    private readonly bool _unscaled;

    internal FrameTimeScheduler(GameLoop loop, bool unscaled)
    {
        _loop = loop;
        _unscaled = unscaled;
    }

    public double Seconds => _unscaled ? _loop.Clock.UnscaledTime : _loop.Clock.Time;

    public DateTimeOffset Now => Epoch + TimeSpan.FromSeconds(Seconds);

    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action) =>
        Schedule(state, TimeSpan.Zero, action);

    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        Schedule(state, dueTime - Now, action);

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        var work = new SingleAssignmentDisposable();
        var cancelled = new BooleanDisposable();
        var due = Seconds + Math.Max(0d, dueTime.TotalSeconds);
        _loop.Waiters.At(due, _unscaled, () =>
        {
            if (!cancelled.IsDisposed)
            {
                work.Disposable = action(this, state);
            }
        });
        return new CompositeDisposable(cancelled, work);
    }
}
