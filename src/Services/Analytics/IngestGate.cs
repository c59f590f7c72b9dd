using System.Security.Cryptography;
using System.Text;
using Tessamoor.Services.Analytics.Storage;
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Analytics;

/// <summary>Who may add events, and how many the store may hold: the per-run token and the stored-event quota.</summary>
internal sealed class IngestGate(AnalyticsOptions options)
{
    public const string TokenHeader = "X-Analytics-Token";

    private readonly SemaphoreSlim _countGate = new(1, 1);
    private long? _stored;

    /// <summary>The request carries the token, or none is asked for.</summary>
    public bool Admits(HttpRequest request)
    {
        if (string.IsNullOrEmpty(options.IngestToken))
        {
            return true;
        }

        var given = request.Headers[TokenHeader].ToString();
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(options.IngestToken));
    }

    /// <summary>Whether a batch of this many events still fits the quota; counts the store once, then keeps count.</summary>
    public async Task<bool> FitsAsync(SqlEventStore store, int events, CancellationToken ct)
    {
        if (options.MaxStoredEvents <= 0)
        {
            return true;
        }

        await _countGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            _stored ??= await store.CountEventsAsync(ct).ConfigureAwait(false);
            return _stored + events <= options.MaxStoredEvents;
        }
        finally
        {
            _countGate.Release();
        }
    }

    public void Stored(int events)
    {
        if (options.MaxStoredEvents > 0)
        {
            _countGate.Wait();
            try
            {
                _stored += events;
            }
            finally
            {
                _countGate.Release();
            }
        }
    }
}
