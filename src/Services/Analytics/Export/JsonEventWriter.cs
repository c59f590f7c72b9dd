/*
 * Streams rows from an async sequence to the caller's stream, one JSON object per row, and returns
 * how many it wrote. WriteAsync opens the array, writes each row as it arrives, pushes the
 * buffered bytes out at intervals and once more after closing the array. Optional keeps a missing
 * text in the object as an explicit null, so the keys are the same in every row.
 */
using System.Text.Json;
using Tessamoor.Services.Analytics.Storage;

namespace Tessamoor.Services.Analytics.Export;

/// <summary>Writes events as one JSON array of objects, flushing as it goes so memory stays flat.</summary>
internal static class JsonEventWriter
{
    public const string MediaType = "application/json; charset=utf-8";

    private const int RowsPerFlush = 500;

    public static async Task<long> WriteAsync(Stream output, IAsyncEnumerable<ExportRow> rows, CancellationToken ct)
    {
        // Disposing the writer leaves the stream open, so the caller still owns it and closes it.
        await using var json = new Utf8JsonWriter(output);
        json.WriteStartArray();
        long count = 0;
        await foreach (var row in rows.WithCancellation(ct).ConfigureAwait(false))
        {
            json.WriteStartObject();
            json.WriteString("batchId", row.BatchId);
            json.WriteNumber("eventIndex", row.EventIndex);
            json.WriteString("installId", row.InstallId);
            json.WriteString("channel", row.Channel);
            json.WriteString("name", row.Name);
            json.WriteString("time", row.OccurredAt);
            json.WriteString("day", row.Day);
            Optional(json, "level", row.Level);
            Optional(json, "question", row.Question);
            Optional(json, "collection", row.Collection);
            if (row.Duration is { } duration)
            {
                json.WriteNumber("duration", duration);
            }
            else
            {
                json.WriteNull("duration");
            }

            json.WriteEndObject();
            // The writer buffers until it is flushed. Counting first puts the flushes after rows
            // 500, 1000 and so on.
            if (++count % RowsPerFlush == 0)
            {
                await json.FlushAsync(ct).ConfigureAwait(false);
            }
        }

        json.WriteEndArray();
        await json.FlushAsync(ct).ConfigureAwait(false);
        return count;
    }

    private static void Optional(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }
}
