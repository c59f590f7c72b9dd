using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>
/// The stand-in SDK's own thread: reports run one after another on the thread pool, never on the main loop, as a
/// real SDK's do. Stopping drops whatever has not run yet.
/// </summary>
internal sealed class SdkWorker(CancellationToken stopped)
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Completes when every report queued so far has run.</summary>
    public Task Idle
    {
        get
        {
            lock (_gate)
            {
                return _tail;
            }
        }
    }

    public void Run(Action report)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => Guarded(report), stopped, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Queues the report once the delay (real time, as a network's) has passed.</summary>
    public void After(TimeSpan delay, Action report)
    {
        if (delay <= TimeSpan.Zero)
        {
            Run(report);
            return;
        }

        _ = DelayThenRun(delay, report);
    }

    private async Task DelayThenRun(TimeSpan delay, Action report)
    {
        try
        {
            await Task.Delay(delay, stopped).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        Run(report);
    }

    private void Guarded(Action report)
    {
        if (stopped.IsCancellationRequested)
        {
            return;
        }

        try
        {
            report();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, "ad SDK report");
        }
    }
}
