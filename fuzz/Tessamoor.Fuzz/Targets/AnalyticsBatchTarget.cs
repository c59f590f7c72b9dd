using Microsoft.AspNetCore.Http;
using Tessamoor.Services.Analytics;

namespace Tessamoor.Fuzz.Targets;

/// <summary>
/// The body of <c>POST /analytics/events</c> as the services read it: any bytes end in a batch or a 400/413 answer,
/// and a batch that is taken holds only what the store can keep and the page can draw.
/// </summary>
internal static class AnalyticsBatchTarget
{
    private const int MaxEvents = 1000;

    // A fixed arrival, so that a finding replays the same way on any day.
    private static readonly DateTimeOffset ReceivedAt = new(2026, 5, 15, 4, 0, 0, TimeSpan.Zero);

    public static FuzzTarget Target { get; } = new(
        "analytics-batch",
        "the analytics batch body: JSON array, the event fields, text decoding, times and parameters",
        Read,
        tree => tree.Files(tree.CorpusOf("analytics-batch"), ".json"));

    private static void Read(ReadOnlySpan<byte> input)
    {
        var result = EventBatchReader.Read(input, MaxEvents, ReceivedAt);
        if (result.Batch is not { } batch)
        {
            if (result.Status is not (StatusCodes.Status400BadRequest or StatusCodes.Status413PayloadTooLarge) || string.IsNullOrEmpty(result.Error))
            {
                throw new InvalidOperationException($"A refused batch answered {result.Status} without a reason.");
            }

            return;
        }

        foreach (var e in batch.Events)
        {
            // The store and the page turn every time into a day of any zone the services may be set to.
            _ = e.OccurredAt.ToOffset(TimeSpan.FromHours(14));
            _ = e.OccurredAt.ToOffset(TimeSpan.FromHours(-14));
            if (e.Duration is { } d && (!double.IsFinite(d) || d < 0))
            {
                throw new InvalidOperationException("A batch was taken with a duration the page cannot draw.");
            }
        }
    }
}
