/*
 * Holds one event's values, with time and day as text, beside the column names that go with them.
 */
namespace Tessamoor.Services.Analytics.Storage;

/// <summary>One stored event as the exports write it.</summary>
internal sealed record ExportRow(
    string BatchId,
    int EventIndex,
    string InstallId,
    string Channel,
    string Name,
    string OccurredAt,
    string Day,
    string? Level,
    string? Question,
    string? Collection,
    double? Duration)
{
    /// <summary>
    /// Follows the order of the record's parameters; change both together.
    /// </summary>
    public static readonly IReadOnlyList<string> Columns =
        ["batch_id", "event_index", "install_id", "channel", "name", "occurred_at", "day", "level", "question", "collection", "duration"];
}
