/*
 * Turns Rx scheduling calls into entries in the loop's Waiters, due at a number of seconds on the
 * scaled or unscaled clock. The one-shot Schedule overloads all end in the TimeSpan one, while
 * SchedulePeriodic creates a Periodic that arms itself again on each tick. Disposing sets a flag
 * that the callback checks when it comes due; the entry is not withdrawn from Waiters.
 */
using System.Reactive.Concurrency;
using System.Reactive.Disposables;

namespace Tessamoor.Engine.Loop;

/// <summary>
/// An Rx scheduler on the loop's clock (scaled game time or unscaled), so timers are deterministic: they fire in the
/// timers phase of the first frame whose clock has reached their due time. Periodic work (intervals) re-arms one
/// entry of its own, so a tick allocates nothing.
/// </summary>
public sealed class FrameTimeScheduler : IScheduler, ISchedulerPeriodic, IServiceProvider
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

    /// <summary>
    /// Only the distance from Now counts, so dueTime must be based on this scheduler's Now, not on
    /// the wall clock.
    /// </summary>
    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action) =>
        Schedule(state, dueTime - Now, action);

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        // Covers both stages of cancelling: before the due time the flag stops the action,
        // afterwards work disposes what the action returned.
        var work = new SingleAssignmentDisposable();
        var cancelled = new BooleanDisposable();
        // A due time already past counts as due now.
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

    public IDisposable SchedulePeriodic<TState>(TState state, TimeSpan period, Func<TState, TState> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (period <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(period), "A period must be longer than zero.");
        }

        var periodic = new Periodic<TState>(this, state, period.TotalSeconds, action);
        periodic.Arm(Seconds + periodic.PeriodSeconds);
        return periodic;
    }

    /// <summary>
    /// Rx asks for periodic support through this method; on null it would emulate intervals with
    /// other scheduling.
    /// </summary>
    public object? GetService(Type serviceType) => serviceType == typeof(ISchedulerPeriodic) ? this : null;

    private sealed class Periodic<TState> : IDisposable
    {
        private readonly FrameTimeScheduler _scheduler;
        private readonly Func<TState, TState> _action;
        private readonly Action _tick;
        private TState _state;
        private double _due;
        private bool _disposed;

        public Periodic(FrameTimeScheduler scheduler, TState state, double periodSeconds, Func<TState, TState> action)
        {
            _scheduler = scheduler;
            _state = state;
            PeriodSeconds = periodSeconds;
            _action = action;
            // Keeps one delegate for all ticks; passing the method itself in Arm would allocate
            // each time.
            _tick = Tick;
        }

        public double PeriodSeconds { get; }

        public void Arm(double due)
        {
            _due = due;
            _scheduler._loop.Waiters.At(due, _scheduler._unscaled, _tick);
        }

        public void Dispose() => _disposed = true;

        private void Tick()
        {
            if (_disposed)
            {
                return;
            }

            // Armed before the action runs, so a throwing subscriber does not stop the interval.
            var now = _scheduler.Seconds;
            // Counts from the due time, not from now, so late frames add no drift: with period 1
            // and due 5, a tick at 5.2 arms 6. A tick at 7.5 finds 6 already past and arms 8.5,
            // dropping the missed ticks instead of bunching them.
            var next = _due + PeriodSeconds;
            Arm(next > now ? next : now + PeriodSeconds);
            _state = _action(_state);
        }
    }
}
