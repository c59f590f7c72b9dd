namespace Tessamoor.Services.Analytics;

/// <summary>One checked event: its name, channel and time, and only the parameters the store has columns for.</summary>
internal sealed record AnalyticsEvent(
    string Name,
    string Channel,
    DateTimeOffset OccurredAt,
    string? Level = null,
    string? Question = null,
    string? Collection = null,
    double? Duration = null);

/// <summary>One upload of one install, stored whole or not at all; its ID makes a repeated upload a no-op.</summary>
internal sealed record AnalyticsBatch(string BatchId, string InstallId, IReadOnlyList<AnalyticsEvent> Events);
