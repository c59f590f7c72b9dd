namespace Tessamoor.Services.Hosting;

/// <summary>Settings of the analytics store (<c>POST /analytics/events</c>) and its page (<c>GET /analytics</c>).</summary>
public sealed class AnalyticsOptions
{
    /// <summary>
    /// Empty: events go to an SQLite file in the services' data folder. Set: the connection string of a PostgreSQL
    /// database that receives them instead, with the same tables. Never logged.
    /// </summary>
    public string? PostgreSqlConnectionString { get; set; }

    /// <summary>
    /// The key the page asks for (header <c>X-Analytics-Key</c> or query <c>key</c>). Empty: the page is open on a
    /// loopback address and closed on any other. Never logged.
    /// </summary>
    public string? ReadKey { get; set; }

    /// <summary>Largest batch body accepted, in bytes; larger ones get 413.</summary>
    public int MaxBatchBytes { get; set; } = 256 * 1024;

    /// <summary>Most events one batch may hold; more get 413.</summary>
    public int MaxBatchEvents { get; set; } = 1000;

    /// <summary>
    /// Empty: any client may post batches. Set: a batch is taken only with this value in the
    /// <c>X-Analytics-Token</c> header (the game's embedded services set one per run, so that no other local
    /// process can fill the player's data folder). Never logged.
    /// </summary>
    public string? IngestToken { get; set; }

    /// <summary>Most events the store keeps; batches past it get 507. 0: no limit.</summary>
    public long MaxStoredEvents { get; set; }
}
