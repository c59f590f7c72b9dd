/*
 * Holds the SQL that SqlEventStore runs: the table definitions, the two inserts and the report's
 * queries. A filtered query is put together from a select that already has a WHERE clause, then
 * any of the conditions at the end, then a GROUP BY tail where there is one. The pieces are joined
 * without a separator, which is why conditions and tails start with a space. Parameter names here
 * must match those SqlEventStore binds.
 */
namespace Tessamoor.Services.Analytics.Storage;

/// <summary>
/// Every statement of the store, written once in the SQL that SQLite and PostgreSQL both read: text times in a
/// sortable form, <c>ON CONFLICT DO NOTHING</c> for repeated batches, named parameters only.
/// </summary>
internal static class AnalyticsSql
{
    /// <summary>
    /// Run in this order, since the events table refers to the batches table and the index needs
    /// the events table. IF NOT EXISTS lets each start repeat them, but it also means that a column
    /// added here does not reach a table that exists already.
    /// </summary>
    public static readonly IReadOnlyList<string> Schema =
    [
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
        "CREATE INDEX IF NOT EXISTS analytics_events_by_name_day ON analytics_events (name, occurred_day)",
    ];

    /// <summary>
    /// A repeated batch_id inserts nothing and raises no error; AddAsync tells it by the count of
    /// zero affected rows.
    /// </summary>
    public const string InsertBatch = """
        INSERT INTO analytics_batches (batch_id, install_id, received_at, event_count)
        VALUES (@batch_id, @install_id, @received_at, @event_count)
        ON CONFLICT (batch_id) DO NOTHING
        """;

    /// <summary>
    /// Needs the batch's row to be there first, because batch_id refers to it.
    /// </summary>
    public const string InsertEvent = """
        INSERT INTO analytics_events
            (batch_id, event_index, install_id, channel, name, occurred_at, occurred_day, level, question, collection, duration)
        VALUES
            (@batch_id, @event_index, @install_id, @channel, @name, @occurred_at, @occurred_day, @level, @question, @collection, @duration)
        """;

    /// <summary>
    /// The condition that is true for every row gives the filter's AND fragments a WHERE to follow.
    /// </summary>
    public const string Totals = "SELECT COUNT(*), COUNT(DISTINCT install_id) FROM analytics_events WHERE 1 = 1";

    /// <summary>
    /// Has no WHERE and ends in ORDER BY, so no condition can be appended; it is run without a
    /// filter.
    /// </summary>
    public const string Channels = "SELECT DISTINCT channel FROM analytics_events ORDER BY channel";

    // Each funnel step is sent once per install; distinct installs keep a repeated install from counting twice.
    public const string Funnel = """
        SELECT level, name, COUNT(DISTINCT install_id) FROM analytics_events
        WHERE name IN (@start, @complete, @next) AND level IS NOT NULL
        """;

    public const string FunnelGroup = " GROUP BY level, name";

    /// <summary>
    /// Counts rows and not installs, so one install that taps twice adds two.
    /// </summary>
    public const string Taps = """
        SELECT question, name, COUNT(*) FROM analytics_events
        WHERE name IN (@right, @wrong) AND question IS NOT NULL
        """;

    public const string TapsGroup = " GROUP BY question, name";

    public const string Tips = "SELECT level, COUNT(*) FROM analytics_events WHERE name = @tip AND level IS NOT NULL";

    public const string StaminaVideos = "SELECT occurred_day, COUNT(*) FROM analytics_events WHERE name = @stamina";

    /// <summary>
    /// Compares the start of the name literally. With LIKE, an underscore or a percent sign in the
    /// prefix would act as a wildcard.
    /// </summary>
    public const string PlayTime = """
        SELECT level, COUNT(*), AVG(duration) FROM analytics_events
        WHERE SUBSTR(name, 1, @prefix_length) = @prefix AND level IS NOT NULL AND duration IS NOT NULL
        """;

    public const string GroupByLevel = " GROUP BY level";

    public const string GroupByDay = " GROUP BY occurred_day";

    // Fixed fragments; the values go in as parameters.
    public const string ChannelCondition = " AND channel = @channel";
    /// <summary>
    /// Both bounds include their own day, so equal bounds select one day. Days are compared as
    /// text, which is right only while the stored days and the bounds share one format that sorts
    /// by date.
    /// </summary>
    public const string FromCondition = " AND occurred_day >= @from_day";
    public const string ToCondition = " AND occurred_day <= @to_day";
}
