/*
 * Streams exported rows to the response as CSV and returns how many were written. WriteAsync
 * writes the header, then one Line per row, and Line passes the text columns through Field for
 * quoting.
 */
using System.Globalization;
using System.Text;
using Tessamoor.Services.Analytics.Storage;

namespace Tessamoor.Services.Analytics.Export;

/// <summary>Writes events as RFC 4180 CSV (UTF-8, CRLF, a header row), flushing as it goes so memory stays flat.</summary>
internal static class CsvEventWriter
{
    public const string MediaType = "text/csv; charset=utf-8";

    private const int RowsPerFlush = 1000;

    public static async Task<long> WriteAsync(Stream output, IAsyncEnumerable<ExportRow> rows, CancellationToken ct)
    {
        // No byte order mark is written, and the output stays open because it belongs to the
        // caller.
        await using var writer = new StreamWriter(output, new UTF8Encoding(false), 64 * 1024, leaveOpen: true) { NewLine = "\r\n" };
        await writer.WriteLineAsync(string.Join(',', ExportRow.Columns)).ConfigureAwait(false);
        long count = 0;
        await foreach (var row in rows.WithCancellation(ct).ConfigureAwait(false))
        {
            await writer.WriteLineAsync(Line(row)).ConfigureAwait(false);
            if (++count % RowsPerFlush == 0)
            {
                await writer.FlushAsync(ct).ConfigureAwait(false);
            }
        }

        // Flushed before returning, so the count is reported only once all text has been handed to
        // the output.
        await writer.FlushAsync(ct).ConfigureAwait(false);
        return count;
    }

    /// <summary>
    /// The order must match ExportRow.Columns, which supplies the header.
    /// </summary>
    public static string Line(ExportRow row) => string.Join(',',
        Field(row.BatchId),
        row.EventIndex.ToString(CultureInfo.InvariantCulture),
        Field(row.InstallId),
        Field(row.Channel),
        Field(row.Name),
        Field(row.OccurredAt),
        Field(row.Day),
        Field(row.Level),
        Field(row.Question),
        Field(row.Collection),
        row.Duration?.ToString("R", CultureInfo.InvariantCulture) ?? string.Empty);

    public static string Field(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        // The value a,"b" becomes "a,""b""". Null and empty text both give an empty field.
        return value.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;
    }
}
