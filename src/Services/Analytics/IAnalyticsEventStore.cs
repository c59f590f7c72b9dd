namespace Tessamoor.Services.Analytics;

/// <summary>Where the analytics events are kept: an SQLite file by default, a PostgreSQL database when one is set.</summary>
internal interface IAnalyticsEventStore
{
    /// <summary>Stores the batch whole, or nothing when a batch with its ID is stored already.</summary>
    /// <returns>False for a batch that was stored before.</returns>
    Task<bool> AddAsync(AnalyticsBatch batch, DateTimeOffset receivedAt, CancellationToken ct);

    /// <summary>
    /// The page's figures for the events the filter lets through, with retention reckoned up to <paramref name="today"/>
    /// and question texts in <paramref name="culture"/> when <paramref name="content"/> is given.
    /// </summary>
    Task<AnalyticsReport> ReportAsync(AnalyticsFilter filter, DateOnly today, AnalyticsContent? content, string culture, CancellationToken ct);
}
