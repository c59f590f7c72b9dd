/*
 * Defines the tables of the analytics store as numbered migrations, and fills the roll-up tables
 * from events stored before those tables existed. Version 1 is plain SQL; version 2 runs
 * RollUpsAsync, which creates the tables, backfills what SQL can do alone, then reckons the
 * install rows in C#. BatchWriter keeps the same roll-ups up to date for new batches, so the
 * grouping rules here and there must agree. It also shares the install column lists and DayNumber,
 * which turns a stored day text into a number.
 */
using Tessamoor.Contracts.Analytics;
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>
/// The store's migrations, oldest first. Never edit one that has shipped: add the next number. Version 1 is the
/// first layout (raw events and batches), written so that a database made before migrations existed passes it.
/// </summary>
internal static class AnalyticsSchema
{
    /// <summary>
    /// Version 1 can run over tables that exist already, thanks to IF NOT EXISTS. The roll-up
    /// statements of version 2 have no such clause and fail on a second run, so it must be applied
    /// once.
    /// </summary>
    public static readonly IReadOnlyList<SchemaMigration> Migrations =
    [
        SchemaMigration.Sql(
            1,
            "events and batches",
            """
            CREATE TABLE IF NOT EXISTS analytics_batches (
                batch_id TEXT NOT NULL PRIMARY KEY,
                install_id TEXT NOT NULL,
                received_at TEXT NOT NULL,
                event_count INTEGER NOT NULL)
            """,
            """
            CREATE TABLE IF NOT EXISTS analytics_events (
                batch_id TEXT NOT NULL REFERENCES analytics_batches (batch_id),
                event_index INTEGER NOT NULL,
                install_id TEXT NOT NULL,
                channel TEXT NOT NULL,
                name TEXT NOT NULL,
                occurred_at TEXT NOT NULL,
                occurred_day TEXT NOT NULL,
                level TEXT NULL,
                question TEXT NULL,
                collection TEXT NULL,
                duration DOUBLE PRECISION NULL,
                PRIMARY KEY (batch_id, event_index))
            """,
            "CREATE INDEX IF NOT EXISTS analytics_events_by_name_day ON analytics_events (name, occurred_day)"),
        new SchemaMigration(2, "per-day roll-ups, installs and level progress", RollUpsAsync),
    ];

    // The page reads these small tables instead of the events, so it stays fast however many events there are.
    private static readonly string[] RollUpTables =
    [
        """
        CREATE TABLE analytics_daily (
            day TEXT NOT NULL,
            channel TEXT NOT NULL,
            name TEXT NOT NULL,
            level TEXT NOT NULL,
            question TEXT NOT NULL,
            collection TEXT NOT NULL,
            events BIGINT NOT NULL,
            duration_sum DOUBLE PRECISION NOT NULL,
            PRIMARY KEY (day, channel, name, level, question, collection))
        """,
        "CREATE INDEX analytics_daily_by_name_day ON analytics_daily (name, day)",
        """
        CREATE TABLE analytics_installs (
            install_id TEXT NOT NULL PRIMARY KEY,
            first_day TEXT NOT NULL,
            first_day_number INTEGER NOT NULL,
            channel TEXT NOT NULL)
        """,
        "CREATE INDEX analytics_installs_by_day ON analytics_installs (first_day)",
        """
        CREATE TABLE analytics_install_days (
            install_id TEXT NOT NULL,
            day_number INTEGER NOT NULL,
            channel TEXT NOT NULL,
            day TEXT NOT NULL,
            PRIMARY KEY (install_id, day_number, channel))
        """,
        "CREATE INDEX analytics_install_days_by_day ON analytics_install_days (day)",
        """
        CREATE TABLE analytics_level_progress (
            install_id TEXT NOT NULL,
            level TEXT NOT NULL,
            name TEXT NOT NULL,
            day TEXT NOT NULL,
            channel TEXT NOT NULL,
            PRIMARY KEY (install_id, level, name))
        """,
        """
        CREATE TABLE analytics_level_times (
            level TEXT NOT NULL,
            day TEXT NOT NULL,
            channel TEXT NOT NULL,
            minutes DOUBLE PRECISION NOT NULL)
        """,
        "CREATE INDEX analytics_level_times_by_day ON analytics_level_times (day)",
        "CREATE INDEX analytics_events_by_day ON analytics_events (occurred_day)",
        """
        INSERT INTO analytics_daily (day, channel, name, level, question, collection, events, duration_sum)
        SELECT occurred_day, channel, name, COALESCE(level, ''), COALESCE(question, ''), COALESCE(collection, ''),
               COUNT(*), COALESCE(SUM(duration), 0)
        FROM analytics_events
        GROUP BY occurred_day, channel, name, COALESCE(level, ''), COALESCE(question, ''), COALESCE(collection, '')
        """,
        $"""
        INSERT INTO analytics_level_progress (install_id, level, name, day, channel)
        SELECT install_id, level, name, MIN(occurred_day), MIN(channel)
        FROM analytics_events
        WHERE name IN ('{AnalyticsEvents.LevelStart}', '{AnalyticsEvents.LevelComplete}', '{AnalyticsEvents.LevelNext}') AND level IS NOT NULL
        GROUP BY install_id, level, name
        """,
    ];

    /// <summary>
    /// The prefix is compared through SUBSTR because LIKE would read any % or _ in it as a
    /// wildcard. BatchWriter picks the same events with an ordinal StartsWith and the same two null
    /// checks; change both together.
    /// </summary>
    private static readonly string LevelTimesBackfill = $"""
        INSERT INTO analytics_level_times (level, day, channel, minutes)
        SELECT level, occurred_day, channel, duration FROM analytics_events
        WHERE SUBSTR(name, 1, {AnalyticsEvents.LevelTimePrefix.Length}) = '{AnalyticsEvents.LevelTimePrefix}' AND level IS NOT NULL AND duration IS NOT NULL
        """;

    /// <summary>
    /// Works wholly within the given transaction and leaves the commit to the caller, so a failure
    /// halfway can be rolled back with the tables it created.
    /// </summary>
    private static async Task RollUpsAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        // The order of the statements matters: each table is created before the INSERT that fills
        // it, and the level times come last because their table is made in the list. Missing
        // level, question and collection values become empty strings, since those columns are part
        // of the daily table's primary key.
        foreach (var statement in RollUpTables.Append(LevelTimesBackfill))
        {
            await using var command = SqlRows.Command(connection, transaction, statement);
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        // Day numbers are reckoned here: the two databases do date arithmetic in different words.
        var days = new List<object?[]>();
        // The GROUP BY leaves one row per install, day and channel, which is just the key of
        // analytics_install_days. The rows are gathered in a list and the reader is closed before
        // the inserts, because an Npgsql connection cannot run another command while a reader is
        // open.
        await using (var read = SqlRows.Command(connection, transaction,
            "SELECT install_id, occurred_day, channel FROM analytics_events GROUP BY install_id, occurred_day, channel"))
        await using (var reader = await read.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var day = reader.GetString(1);
                // The values follow InstallDayColumns; the code below picks them out again by
                // these positions.
                days.Add([reader.GetString(0), DayNumber(day), reader.GetString(2), day]);
            }
        }

        await SqlRows.InsertAsync(connection, transaction, "analytics_install_days", InstallDayColumns, days, string.Empty, ct).ConfigureAwait(false);
        // An install's first row is the one with its lowest day number, and the ordinally lowest
        // channel breaks a tie. Day 12 on channel a, day 10 on b and day 10 on a give day 10 on a.
        // BatchWriter uses the same order.
        var installs = days
            .GroupBy(d => (string)d[0]!)
            .Select(g => g.OrderBy(d => (int)d[1]!).ThenBy(d => (string)d[2]!, StringComparer.Ordinal).First())
            .Select(d => new object?[] { d[0], d[3], d[1], d[2] })
            .ToList();
        // Needs no conflict clause, as the grouping has left one row for each install.
        await SqlRows.InsertAsync(connection, transaction, "analytics_installs", InstallColumns, installs, string.Empty, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The order here is the order of the values in each row array, both in the backfill and in
    /// BatchWriter. It differs from InstallDayColumns, which is why the backfill rearranges its
    /// rows.
    /// </summary>
    public static readonly IReadOnlyList<(string, DbType)> InstallColumns =
        [("install_id", DbType.String), ("first_day", DbType.String), ("first_day_number", DbType.Int32), ("channel", DbType.String)];

    public static readonly IReadOnlyList<(string, DbType)> InstallDayColumns =
        [("install_id", DbType.String), ("day_number", DbType.Int32), ("channel", DbType.String), ("day", DbType.String)];

    /// <summary>
    /// Counts days so that dates can be added and compared as plain integers: the last day of a
    /// month and the first of the next differ by 1, and a return after a week is the first number
    /// plus 7. A text that does not match the format exactly throws a FormatException.
    /// </summary>
    public static int DayNumber(string day) =>
        DateOnly.ParseExact(day, AnalyticsFilter.DateFormat, CultureInfo.InvariantCulture).DayNumber;
}
