using System.Net;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Net;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>
/// Sends the event file to the services in batches, one request at a time, from the main loop: at start-up (what an
/// earlier run left), then whenever events wait. A batch counts as sent only after a 2xx answer; failures are
/// retried later with growing pauses, so neither a closed game nor an unreachable server loses an event. An outbox
/// found empty is looked at again only after the event file has been written to, so an idle game reads no files.
/// </summary>
internal sealed class EventUploader : IDisposable
{
    public const int MaxEvents = 200;
    public const int MaxBytes = 64 * 1024;

    /// <summary>Pause between looks for new events.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(5);

    private readonly Uri _address;
    private readonly EventOutbox _outbox;
    private readonly HttpService _http;
    private readonly GameLoop _loop;
    private readonly Func<long> _writes;
    private readonly IDisposable _ticks;
    private readonly CancellationTokenSource _stop = new();
    private TimeSpan _retry = FirstRetry;
    private double _nextAttempt;
    private int _maxEvents = MaxEvents;
    private bool _busy;
    private long? _emptyAtWrites;

    /// <param name="writes">How many lines the event file has taken so far.</param>
    public EventUploader(Uri address, EventOutbox outbox, HttpService http, GameLoop loop, Func<long> writes)
    {
        _writes = writes;
        _address = address;
        _outbox = outbox;
        _http = http;
        _loop = loop;
        _ticks = loop.EveryUpdate.Subscribe(_ => Tick());
    }

    /// <summary>Completes when the request under way, if any, has been answered and recorded.</summary>
    public Task Idle { get; private set; } = Task.CompletedTask;

    /// <summary>Every event written so far has been sent; nothing is looked at until the next one is written.</summary>
    public bool Drained => !_busy && _emptyAtWrites == _writes();

    /// <summary>Batches the services took since start-up.</summary>
    public int BatchesSent { get; private set; }

    public void Dispose()
    {
        _ticks.Dispose();
        _stop.Cancel();
    }

    private double Now => _loop.Clock.RealTimeSinceStartup;

    private void Tick()
    {
        if (_busy || _stop.IsCancellationRequested || Now < _nextAttempt || _emptyAtWrites == _writes())
        {
            return;
        }

        _emptyAtWrites = null;

        _busy = true;
        Idle = SendNextAsync();
    }

    // Started on the main loop; the awaits come back to it, so the fields are only touched there.
    private async Task SendNextAsync()
    {
        try
        {
            var maxEvents = _maxEvents;
            var writes = _writes();
            var batch = await Task.Run(() => _outbox.Next(maxEvents, MaxBytes), _stop.Token);
            if (batch is null)
            {
                _emptyAtWrites = writes;
                _nextAttempt = Now + Interval.TotalSeconds;
                return;
            }

            if (batch.EventCount == 0)
            {
                await Task.Run(() => _outbox.MarkSent(batch), _stop.Token);
                return;
            }

            try
            {
                await _http.PostJsonAsync(_address, batch.Json, _stop.Token);
            }
            catch (HttpRequestFailedException ex) when (ex.StatusCode == HttpStatusCode.RequestEntityTooLarge && batch.EventCount > 1)
            {
                _maxEvents = Math.Max(1, batch.EventCount / 2);
                Log.Warning($"The services found an analytics batch of {batch.EventCount} events too large; it is sent again in smaller ones.");
                await Task.Run(() => _outbox.Forget(batch), _stop.Token);
                return;
            }
            catch (HttpRequestFailedException ex) when (ex.StatusCode is { } code && (int)code is >= 400 and < 500 && code != HttpStatusCode.RequestTimeout && code != HttpStatusCode.TooManyRequests)
            {
                // The services will never take this batch; holding it would stop every later one.
                Log.Error($"The services refused an analytics batch of {batch.EventCount} events ({(int)code}); it is dropped: {ex.Message}");
                await Task.Run(() => _outbox.MarkSent(batch), _stop.Token);
                return;
            }

            await Task.Run(() => _outbox.MarkSent(batch), _stop.Token);
            BatchesSent++;
            _retry = FirstRetry;
        }
        catch (HttpRequestFailedException ex)
        {
            Log.Warning($"Analytics events not sent yet, retrying in {_retry.TotalSeconds:0} s: {ex.Message}");
            _nextAttempt = Now + _retry.TotalSeconds;
            _retry = TimeSpan.FromTicks(Math.Min(_retry.Ticks * 2, LongestRetry.Ticks));
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics outbox could not be read or written, retrying in {_retry.TotalSeconds:0} s: {ex.Message}");
            _nextAttempt = Now + _retry.TotalSeconds;
            _retry = TimeSpan.FromTicks(Math.Min(_retry.Ticks * 2, LongestRetry.Ticks));
        }
        finally
        {
            _busy = false;
        }
    }
}
