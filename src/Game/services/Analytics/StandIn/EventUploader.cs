using System.Net;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Net;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>
/// Sends the event file to the services in batches, one request at a time: at start-up (what an earlier run left),
/// then whenever events wait. A batch counts as sent only after a 2xx answer; failures are retried later with growing
/// pauses, so neither a closed game nor an unreachable server loses an event. An outbox found empty is looked at
/// again only after the event file has been written to, so an idle game reads no files.
/// </summary>
/// <remarks>
/// The main loop only decides when to send and takes the outcome back; reading the file, making the JSON and the
/// request run on the thread pool, so that the frames of an upload allocate nothing.
/// </remarks>
internal sealed class EventUploader : IDisposable, IThreadPoolWorkItem
{
    public const int MaxEvents = 200;
    public const int MaxBytes = 64 * 1024;

    /// <summary>Pause between looks for new events while the game runs.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(5);

    private readonly Uri _address;
    private readonly KeyValuePair<string, string>? _token;
    private readonly EventOutbox _outbox;
    private readonly HttpService _http;
    private readonly GameLoop _loop;
    private readonly Func<long> _writes;
    private readonly IDisposable _ticks;
    private readonly CancellationTokenSource _stop = new();

    // Main loop only.
    private double _nextAttempt;
    private bool _busy;
    private long? _emptyAtWrites;
    private int _batchesSent;

    // The upload under way only (one at a time).
    private TimeSpan _retry = FirstRetry;
    private int _maxEvents = MaxEvents;

    // The work item's own run, so that the send at quit can wait for it.
    private Task _current = Task.CompletedTask;

    // Handed back to the main loop once _finished is set.
    private long _writesAtStart;
    private Attempt _result;
    private volatile bool _finished;

    /// <param name="writes">How many lines the event file has taken so far.</param>
    public EventUploader(Uri address, EventOutbox outbox, HttpService http, GameLoop loop, Func<long> writes)
    {
        _writes = writes;
        _address = address;
        _token = GameSettings.Current.AnalyticsStandIn.PostToken is { Length: > 0 } token
            ? new KeyValuePair<string, string>(UmengStandInSettings.TokenHeader, token)
            : null;
        _outbox = outbox;
        _http = http;
        _loop = loop;
        _ticks = loop.EveryUpdate.Subscribe(_ => Tick());
    }

    /// <summary>No request is under way: the last one, if any, was answered and its outcome taken in by the loop.</summary>
    public bool Idle => !_busy;

    /// <summary>Every event written so far has been sent; nothing is looked at until the next one is written.</summary>
    public bool Drained => !_busy && _emptyAtWrites == _writes();

    /// <summary>Batches the services took since start-up.</summary>
    public int BatchesSent => _batchesSent;

    /// <summary>
    /// The game is closing: the loop no longer drives uploads, and what waits is sent now, batch after batch, until
    /// all is sent or <paramref name="budget"/> has passed. What is not sent by then stays in the outbox for the next
    /// start (a batch cut short goes again under its ID). Not cut short by <see cref="Dispose"/>, which may come first.
    /// </summary>
    /// <returns>The events sent, or -1 when some were left for the next start.</returns>
    public Task<int> SendRemainingAsync(Task written, TimeSpan budget)
    {
        _ticks.Dispose();
        // An upload under way may be stuck on a server that does not answer: it is cut short (its batch goes again
        // under the same ID) rather than waited for.
        _stop.Cancel();
        var current = _busy ? _current : Task.CompletedTask;
        return Task.Run(() => SendRemainingCoreAsync(written, current, budget));
    }

    private async Task<int> SendRemainingCoreAsync(Task written, Task current, TimeSpan budget)
    {
        using var timeout = new CancellationTokenSource(budget);
        var sent = 0;
        try
        {
            // The lines of the last moments first reach the file, and an upload under way ends (outbox: one caller at a time).
            await Task.WhenAll(written, current).WaitAsync(timeout.Token).ConfigureAwait(false);
            while (_outbox.Next(_maxEvents, MaxBytes) is { } batch)
            {
                if (batch.EventCount > 0)
                {
                    await _http.PostJsonOffLoopAsync(_address, batch.Json, timeout.Token, _token).ConfigureAwait(false);
                }

                _outbox.MarkSent(batch);
                sent += batch.EventCount;
            }

            if (sent > 0)
            {
                Log.Info($"{sent} analytics events sent as the game closed.");
            }

            return sent;
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpRequestFailedException or IOException or UnauthorizedAccessException)
        {
            var why = ex is OperationCanceledException ? $"no answer within {budget.TotalSeconds:0.#} s" : ex.Message;
            Log.Warning($"Analytics events not sent as the game closed ({why}); they are kept and sent at the next start.");
            return -1;
        }
    }

    public void Dispose()
    {
        _ticks.Dispose();
        // A request under way is cancelled at once, and nothing more is written down.
        _stop.Cancel();
    }

    private double Now => _loop.Clock.RealTimeSinceStartup;

    private void Tick()
    {
        if (_busy)
        {
            if (!_finished)
            {
                return;
            }

            TakeResult();
        }

        if (_stop.IsCancellationRequested || Now < _nextAttempt || _emptyAtWrites == _writes())
        {
            return;
        }

        _emptyAtWrites = null;
        _busy = true;
        _writesAtStart = _writes();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    private void TakeResult()
    {
        _finished = false;
        _busy = false;
        var result = _result;
        if (result.Sent)
        {
            _batchesSent++;
        }

        if (result.Empty)
        {
            _emptyAtWrites = _writesAtStart;
        }

        if (result.PauseSeconds > 0)
        {
            _nextAttempt = Now + result.PauseSeconds;
        }
    }

    // On a thread-pool thread, queued by the loop without a delegate or a task of its own.
    void IThreadPoolWorkItem.Execute() => _current = RunAsync();

    private async Task RunAsync()
    {
        try
        {
            _result = await SendNextAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // An upload that breaks in an unforeseen way must not take the game with it; it is tried again later.
            Log.Exception(ex, where: "the analytics upload");
            _result = Retry();
        }

        _finished = true;
    }

    private async Task<Attempt> SendNextAsync()
    {
        try
        {
            var batch = _outbox.Next(_maxEvents, MaxBytes);
            if (batch is null)
            {
                return new Attempt(Sent: false, Empty: true, Interval.TotalSeconds);
            }

            _stop.Token.ThrowIfCancellationRequested();
            if (batch.EventCount == 0)
            {
                _outbox.MarkSent(batch);
                return default;
            }

            try
            {
                await _http.PostJsonOffLoopAsync(_address, batch.Json, _stop.Token, _token).ConfigureAwait(false);
            }
            catch (HttpRequestFailedException ex) when (ex.StatusCode == HttpStatusCode.RequestEntityTooLarge && batch.EventCount > 1)
            {
                _maxEvents = Math.Max(1, batch.EventCount / 2);
                Log.Warning($"The services found an analytics batch of {batch.EventCount} events too large; it is sent again in smaller ones.");
                _outbox.Forget(batch);
                return default;
            }
            catch (HttpRequestFailedException ex) when (ex.StatusCode is { } code && (int)code is >= 400 and < 500 && code != HttpStatusCode.RequestTimeout && code != HttpStatusCode.TooManyRequests)
            {
                // The services will never take this batch; holding it would stop every later one.
                Log.Error($"The services refused an analytics batch of {batch.EventCount} events ({(int)code}); it is dropped: {ex.Message}");
                _outbox.MarkSent(batch);
                return default;
            }

            // A game closing meanwhile leaves the batch written down as not sent; it goes again under its ID.
            _stop.Token.ThrowIfCancellationRequested();
            _outbox.MarkSent(batch);
            _retry = FirstRetry;
            return new Attempt(Sent: true, Empty: false, 0);
        }
        catch (HttpRequestFailedException ex)
        {
            Log.Warning($"Analytics events not sent yet, retrying in {_retry.TotalSeconds:0} s: {ex.Message}");
            return Retry();
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            return default;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics outbox could not be read or written, retrying in {_retry.TotalSeconds:0} s: {ex.Message}");
            return Retry();
        }
    }

    private Attempt Retry()
    {
        var pause = _retry.TotalSeconds;
        _retry = TimeSpan.FromTicks(Math.Min(_retry.Ticks * 2, LongestRetry.Ticks));
        return new Attempt(Sent: false, Empty: false, pause);
    }

    /// <summary>What one wake of the worker came to: a batch taken, nothing left to send, and how long to wait.</summary>
    private readonly record struct Attempt(bool Sent, bool Empty, double PauseSeconds);
}
