using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Routines;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Flow;

/// <summary>
/// The work a node does on its complete branch. Each run clears <see cref="FinishActing"/>, waits
/// <see cref="StartDelay"/>, calls <see cref="OnComplete"/>, then emits once a frame until the flag is seen set.
/// </summary>
public abstract class NodeCompleteAction : BehaviourInit
{
    public float StartDelay;

    private readonly SerialDisposable _timeout = new();

    /// <summary>Set by the action once its work is done.</summary>
    public bool FinishActing { get; set; }

    /// <summary>
    /// Each subscription runs the action once. The routine lives on the main loop, not on this object, so it also runs
    /// while the object is inactive; the stream completes early when the object is destroyed.
    /// </summary>
    public IObservable<Unit> GetObservable() => Observable.Create<Unit>(observer =>
    {
        var cancel = new CancellationDisposable();
        var destroyed = this.OnDestroyAsObservable().Subscribe(_ => observer.OnCompleted());
        _ = Run(observer, cancel.Token);
        return new CompositeDisposable(destroyed, cancel);
    });

    protected abstract void OnComplete();

    protected override void Initialize()
    {
    }

    protected override void OnDestroy() => _timeout.Dispose();

    /// <summary>
    /// For work whose end may never be reported: finishes this run with a warning after the flow's time-out (plus
    /// the work's own length) of unscaled game time. The next run, or this run's own finish, cancels it.
    /// </summary>
    protected void FinishAfterTimeout(string unfinishedWork, double workSeconds = 0)
    {
        var seconds = Math.Max(0, workSeconds) + FlowSettings.UnfinishedActionTimeout;
        _timeout.Disposable = FrameStreams.Timer(seconds, ignoreTimeScale: true).Subscribe(_ =>
        {
            if (!FinishActing)
            {
                Log.Warning($"{GetType().Name} on {Name}: {unfinishedWork}; finished after {seconds:0.##} s.", this);
                FinishActing = true;
            }
        });
    }

    private async Task Run(IObserver<Unit> observer, CancellationToken cancellation)
    {
        try
        {
            FinishActing = false;
            _timeout.Disposable = null;
            if (StartDelay > 0)
            {
                await Frames.Delay(StartDelay, cancellation: cancellation);
            }

            OnComplete();
            while (true)
            {
                var finished = FinishActing;
                observer.OnNext(Unit.Default);
                if (finished)
                {
                    _timeout.Disposable = null;
                    observer.OnCompleted();
                    return;
                }

                await Frames.NextFrame(cancellation);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        catch (Exception ex)
        {
            observer.OnError(ex);
        }
    }
}
