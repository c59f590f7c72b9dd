using System.Reactive;
using System.Reactive.Concurrency;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Streams;

/// <summary>Streams tied to the current loop's frames and clocks.</summary>
public static class FrameStreams
{
    /// <summary>The frame count, once per frame, after every behaviour's Update.</summary>
    public static IObservable<long> EveryUpdate() => GameLoop.RequireCurrent.EveryUpdate;

    /// <summary>The frame count, once per frame, after every behaviour's LateUpdate.</summary>
    public static IObservable<long> EveryLateUpdate() => GameLoop.RequireCurrent.EveryLateUpdate;

    /// <summary>One value in the next frame's timers phase, then completion.</summary>
    public static IObservable<Unit> NextFrame() => Observable.Create<Unit>(observer =>
    {
        var loop = GameLoop.RequireCurrent;
        var cancelled = new BooleanDisposable();
        loop.Waiters.NextFrame(
            () =>
            {
                if (!cancelled.IsDisposed)
                {
                    observer.OnNext(Unit.Default);
                    observer.OnCompleted();
                }
            },
            loop.Clock.FrameCount);
        return cancelled;
    });

    /// <summary>A timer on scaled game time (or unscaled when asked).</summary>
    public static IObservable<long> Timer(double seconds, bool ignoreTimeScale = false) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds), ignoreTimeScale ? Schedulers.UnscaledTime : Schedulers.GameTime);

    public static IObservable<long> Interval(double seconds, bool ignoreTimeScale = false) =>
        Observable.Interval(TimeSpan.FromSeconds(seconds), ignoreTimeScale ? Schedulers.UnscaledTime : Schedulers.GameTime);

    /// <summary>Moves delivery onto the main loop's queue, out of the publisher's call.</summary>
    public static IObservable<T> ObserveOnMainThread<T>(this IObservable<T> source) =>
        source.ObserveOn(Schedulers.MainThread);
}

/// <summary>The current loop's schedulers.</summary>
public static class Schedulers
{
    public static IScheduler GameTime => GameLoop.RequireCurrent.GameTimeScheduler;

    public static IScheduler UnscaledTime => GameLoop.RequireCurrent.UnscaledTimeScheduler;

    public static IScheduler MainThread => GameLoop.RequireCurrent.MainThreadScheduler;
}
