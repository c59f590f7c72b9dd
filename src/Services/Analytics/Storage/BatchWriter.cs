/*
 * Stores a batch of events and adds it to five roll-up tables, all on the connection and
 * transaction passed in. WriteAsync first claims the batch ID and stops if it is taken; then it
 * works out each event's day once and derives the rows of the raw table and the roll-ups from that
 * one array. How a repeat is handled depends on the table: daily counts are added up, an install's
 * first day can only move earlier, active days and level steps keep the row they have. The caller
 * must commit, or nothing lasts.
 */
using Tessamoor.Contracts.Analytics;
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>
/// Writes one batch and its share of the roll-ups in the caller's transaction. The batch row goes first: its key is
/// the guard against a batch stored twice, held by the database, so any number of instances may take batches at once.
/// Roll-up rows are written in key order, so two transactions never wait on each other in opposite orders.
/// </summary>
internal static class BatchWriter
{
    /// <summary>
    /// The Z is literal text, so the time must be converted to UTC before formatting. The fixed
    /// width makes the stored texts sort in order of time.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private const DbType Text = DbType.String;

    private static readonly (string, DbType)[] EventColumns =
    [
        ("batch_id", Text), ("event_index", DbType.Int32), ("install_id", Text), ("channel", Text), ("name", Text), ("occurred_at", Text),
        ("occurred_day", Text), ("level", Text), ("question", Text), ("collection", Text), ("duration", DbType.Double),
    ];

    private static readonly (string, DbType)[] DailyColumns =
        [("day", Text), ("channel", Text), ("name", Text), ("level", Text), ("question", Text), ("collection", Text), ("events", DbType.Int64), ("duration_sum", DbType.Double)];

    private static readonly (string, DbType)[] LevelTimeColumns = [("level", Text), ("day", Text), ("channel", Text), ("minutes", DbType.Double)];

    private static readonly (string, DbType)[] ProgressColumns = [("install_id", Text), ("level", Text), ("name", Text), ("day", Text), ("channel", Text)];

    /// <summary>
    /// Adds to the stored row instead of replacing it: a row with 4 events and a sum of 10 that
    /// meets 3 events with a sum of 5 ends as 7 and 15.
    /// </summary>
    private const string DailyUpsert = """
        ON CONFLICT (day, channel, name, level, question, collection) DO UPDATE SET
            events = analytics_daily.events + excluded.events,
            duration_sum = analytics_daily.duration_sum + excluded.duration_sum
        """;

    /// <summary>
    /// Batches can arrive out of order, so only a strictly earlier day replaces the row. With 100
    /// stored, 98 takes over the day and the channel, while 100 or 103 changes nothing.
    /// </summary>
    private const string InstallUpsert = """
        ON CONFLICT (install_id) DO UPDATE SET
            first_day = excluded.first_day, first_day_number = excluded.first_day_number, channel = excluded.channel
        WHERE excluded.first_day_number < analytics_installs.first_day_number
        """;

    /// <summary>
    /// The backfill in AnalyticsSchema and the funnel query in ReportQueries name the same three
    /// events; a step added here must be added there too.
    /// </summary>
    private static readonly HashSet<string> FunnelSteps = [AnalyticsEvents.LevelStart, AnalyticsEvents.LevelComplete, AnalyticsEvents.LevelNext];

    /// <returns>False when a batch with this ID is stored already; nothing is written then.</returns>
    public static async Task<bool> WriteAsync(
        DbConnection connection, DbTransaction transaction, AnalyticsBatch batch, DateTimeOffset receivedAt, Func<DateTimeOffset, string> dayOf, CancellationToken ct)
    {
        await using (var insertBatch = SqlRows.Command(connection, transaction, """
            INSERT INTO analytics_batches (batch_id, install_id, received_at, event_count)
            VALUES (@batch_id, @install_id, @received_at, @event_count)
            ON CONFLICT (batch_id) DO NOTHING
            """))
        {
            SqlRows.Add(insertBatch, "batch_id", DbType.String, batch.BatchId);
            SqlRows.Add(insertBatch, "install_id", DbType.String, batch.InstallId);
            SqlRows.Add(insertBatch, "received_at", DbType.String, FormatTime(receivedAt));
            SqlRows.Add(insertBatch, "event_count", DbType.Int32, batch.Events.Count);
            // The conflict clause turns a known batch ID into zero affected rows instead of an
            // error, which would spoil the transaction in PostgreSQL.
            if (await insertBatch.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 0)
            {
                return false;
            }
        }

        // Lined up with batch.Events by index, so the tables agree on the day of an event.
        var days = batch.Events.Select(e => dayOf(e.OccurredAt)).ToArray();
        var events = new List<object?[]>(batch.Events.Count);
        for (var i = 0; i < batch.Events.Count; i++)
        {
            var e = batch.Events[i];
            // The position in the batch becomes event_index, which together with the batch ID is
            // the primary key.
            events.Add([batch.BatchId, i, batch.InstallId, e.Channel, e.Name, FormatTime(e.OccurredAt), days[i], e.Level, e.Question, e.Collection, e.Duration]);
        }

        await SqlRows.InsertAsync(connection, transaction, "analytics_events", EventColumns, events, string.Empty, ct).ConfigureAwait(false);

        // One row per key is needed because PostgreSQL rejects an upsert that meets the same key
        // twice in one statement. Nulls become empty strings, as the key columns are NOT NULL.
        // Three events with durations 2, null and 3 give a count of 3 and a sum of 5.
        var daily = batch.Events
            .Select((e, i) => (Key: (Day: days[i], e.Channel, e.Name, Level: e.Level ?? string.Empty, Question: e.Question ?? string.Empty, Collection: e.Collection ?? string.Empty), e.Duration))
            .GroupBy(x => x.Key)
            .OrderBy(g => g.Key.Day, StringComparer.Ordinal).ThenBy(g => g.Key.Channel, StringComparer.Ordinal).ThenBy(g => g.Key.Name, StringComparer.Ordinal)
            .ThenBy(g => g.Key.Level, StringComparer.Ordinal).ThenBy(g => g.Key.Question, StringComparer.Ordinal).ThenBy(g => g.Key.Collection, StringComparer.Ordinal)
            .Select(g => new object?[] { g.Key.Day, g.Key.Channel, g.Key.Name, g.Key.Level, g.Key.Question, g.Key.Collection, (long)g.Count(), g.Sum(x => x.Duration ?? 0) })
            .ToList();
        await SqlRows.InsertAsync(connection, transaction, "analytics_daily", DailyColumns, daily, DailyUpsert, ct).ConfigureAwait(false);

        // Events on the same day and channel collapse into one row, and the sort puts the earliest
        // day first.
        var activeDays = batch.Events
            .Select((e, i) => (Day: days[i], e.Channel))
            .Distinct()
            .Select(d => (d.Day, Number: AnalyticsSchema.DayNumber(d.Day), d.Channel))
            .OrderBy(d => d.Number).ThenBy(d => d.Channel, StringComparer.Ordinal)
            .ToList();
        // The batch must hold at least one event, as indexing an empty list throws.
        var first = activeDays[0];
        await SqlRows.InsertAsync(connection, transaction, "analytics_installs", AnalyticsSchema.InstallColumns,
            [[batch.InstallId, first.Day, first.Number, first.Channel]], InstallUpsert, ct).ConfigureAwait(false);
        await SqlRows.InsertAsync(connection, transaction, "analytics_install_days", AnalyticsSchema.InstallDayColumns,
            [.. activeDays.Select(d => new object?[] { batch.InstallId, d.Number, d.Channel, d.Day })], "ON CONFLICT DO NOTHING", ct).ConfigureAwait(false);

        // Keeps one row per level and step, from its earliest day in this batch; the text sort
        // relies on days that sort as dates. If the install has reached the step in a stored
        // batch, that row stays.
        var progress = batch.Events
            .Select((e, i) => (e, Day: days[i]))
            .Where(x => x.e.Level is not null && FunnelSteps.Contains(x.e.Name))
            .GroupBy(x => (Level: x.e.Level!, x.e.Name))
            .OrderBy(g => g.Key.Level, StringComparer.Ordinal).ThenBy(g => g.Key.Name, StringComparer.Ordinal)
            .Select(g => g.OrderBy(x => x.Day, StringComparer.Ordinal).First())
            .Select(x => new object?[] { batch.InstallId, x.e.Level, x.e.Name, x.Day, x.e.Channel })
            .ToList();
        await SqlRows.InsertAsync(connection, transaction, "analytics_level_progress", ProgressColumns, progress, "ON CONFLICT DO NOTHING", ct).ConfigureAwait(false);

        // Each timing keeps its own row, since percentiles cannot be taken from sums. The table
        // has no key to catch repeats; the batch row written first does that.
        var times = batch.Events
            .Select((e, i) => (e, Day: days[i]))
            .Where(x => x.e.Level is not null && x.e.Duration is not null && x.e.Name.StartsWith(AnalyticsEvents.LevelTimePrefix, StringComparison.Ordinal))
            .Select(x => new object?[] { x.e.Level, x.Day, x.e.Channel, x.e.Duration })
            .ToList();
        await SqlRows.InsertAsync(connection, transaction, "analytics_level_times", LevelTimeColumns, times, string.Empty, ct).ConfigureAwait(false);
        return true;
    }

    public static string FormatTime(DateTimeOffset time) => time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
