/*
 * Seeds stores with generated players or with hand-written rows of the old layout, then starts the
 * real services on that data and reads the figures back from the page. The large runs fill the
 * store directly through SeedAsync, close it, and let AssertPageAnswersAsync compare the page with
 * the event list. The two-instance test uploads over HTTP instead, since the race between the
 * instances is its subject. SQLite folders are registered by NewFolder and removed in Dispose; the
 * large PostgreSQL database is dropped by its own test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tessamoor.Services.Analytics;
using Tessamoor.Services.Analytics.Storage;
using Tessamoor.Services.Tests.Support;
using Xunit.Abstractions;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>
/// The store as it grows and as it is shared: a million events still give the page from the roll-ups (the time is
/// printed, not asserted), two instances on one PostgreSQL database store every batch exactly once, and a database
/// of the first layout is migrated with its events kept.
/// </summary>
public sealed class StoreScaleTests(ThrowawayPostgres postgres, ITestOutputHelper output) : IClassFixture<ThrowawayPostgres>, IDisposable
{
    /// <summary>
    /// Installs, not events: each has to yield about 53 events on average (1,000,000 / 19,000) to
    /// reach the million. AssertPageAnswersAsync checks the total, so a change to the generator may
    /// call for a new number here.
    /// </summary>
    private const int MillionInstalls = 19_000;

    // A million events take a few hundred megabytes; none of it outlives the test.
    private readonly List<string> _folders = [];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs after each one and sees
    /// only that test's folders.
    /// </summary>
    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and Windows
        // refuses to delete an open file.
        SqliteConnection.ClearAllPools();
        foreach (var folder in _folders.Where(Directory.Exists))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string NewFolder()
    {
        var folder = TestServices.NewDataFolder();
        _folders.Add(folder);
        return folder;
    }

    [Fact]
    public async Task A_million_events_in_sqlite_give_the_page_from_the_roll_ups()
    {
        var folder = NewFolder();
        var events = SyntheticPlayers.Generate(MillionInstalls, seed: 11);
        // The services are given only the folder, so the file must bear the name they look for.
        // The block closes the store before they open the same file.
        await using (var store = new SqliteEventStore(Path.Combine(folder, SqliteEventStore.FileName), TimeSpan.FromHours(8)))
        {
            await SeedAsync(store, events);
        }

        var (services, _) = await TestServices.StartAsync(o => o.DataFolder = folder);
        await using var _ = services;
        await AssertPageAnswersAsync(services, events, "SQLite");
    }

    [PostgresFact]
    public async Task A_million_events_in_postgres_give_the_page_from_the_roll_ups()
    {
        var database = await postgres.NewDatabaseAsync();
        var events = SyntheticPlayers.Generate(MillionInstalls, seed: 11);
        await using (var store = new PostgresEventStore(database, TimeSpan.FromHours(8)))
        {
            await SeedAsync(store, events);
        }

        var (services, _) = await TestServices.StartAsync(o => o.Analytics.PostgreSqlConnectionString = database);
        // A block rather than a using declaration: the services must have stopped before their
        // database is dropped below.
        await using (services)
        {
            await AssertPageAnswersAsync(services, events, "PostgreSQL");
        }

        await DropDatabaseAsync(database);
    }

    [PostgresFact]
    public async Task Two_instances_on_one_database_sent_the_same_batches_at_once_store_every_event_exactly_once()
    {
        // Pooled as a deployment would be, so a burst of requests waits for a connection instead of exceeding the server's limit.
        var database = new NpgsqlConnectionStringBuilder(await postgres.NewDatabaseAsync()) { Pooling = true, MaxPoolSize = 20 }.ConnectionString;
        // Sixty installs are enough here, as the test is about simultaneous uploads and not about
        // size.
        var events = SyntheticPlayers.Generate(60, seed: 3);
        // Batches is a lazy iterator; the list fixes the strings once, for both the uploads and
        // the count below.
        var batches = SyntheticPlayers.Batches(events).ToList();
        var (first, firstLog) = await TestServices.StartAsync(o => o.Analytics.PostgreSqlConnectionString = database);
        await using var __ = first;
        var (second, _) = await TestServices.StartAsync(o => o.Analytics.PostgreSqlConnectionString = database);
        await using var ___ = second;
        using var a = TestServices.ClientFor(first);
        using var b = TestServices.ClientFor(second);

        // Each batch goes to both instances at the same moment, the first ones while both still make their tables.
        var answers = await Task.WhenAll(batches.Select(async batch =>
        {
            // Both uploads are started before either is awaited, so the two instances really
            // compete for the same batch ID.
            var both = await Task.WhenAll(new AnalyticsClient(a).PostAsync(batch), new AnalyticsClient(b).PostAsync(batch));
            return both;
        }));

        Assert.All(answers.SelectMany(x => x), x => Assert.True(x.Status == HttpStatusCode.OK, x.Status + " " + x.Body + " " + string.Join(" | ", firstLog.Lines.Where(m => m.Contains("failed", StringComparison.Ordinal)).Take(1))));
        // In each pair exactly one answer may say the batch was new. The other must still be OK,
        // as checked above, so a client that sends again is not told of a failure.
        Assert.All(answers, pair => Assert.Single(pair, x => x.Body.Contains("\"duplicate\":false", StringComparison.Ordinal)));
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        Assert.Equal((long)events.Count, await ScalarAsync(connection, "SELECT COUNT(*) FROM analytics_events"));
        Assert.Equal((long)batches.Count, await ScalarAsync(connection, "SELECT COUNT(*) FROM analytics_batches"));
        // The roll-ups are checked apart from the raw rows: a batch rolled up twice would raise
        // this sum even if analytics_events held each event once.
        Assert.Equal((long)events.Count, await ScalarAsync(connection, "SELECT SUM(events) FROM analytics_daily"));
        // Two rows in all, not two for each instance, although both set up the same database.
        Assert.Equal(2L, await ScalarAsync(connection, "SELECT COUNT(*) FROM schema_migrations"));
        var fromA = await new AnalyticsClient(a).FiguresAsync();
        var fromB = await new AnalyticsClient(b).FiguresAsync();
        Assert.Equal(events.Count, fromA.Events);
        // Both instances must show the same cells whichever of them took a batch; sorted because
        // dictionaries promise no order.
        Assert.Equal(fromA.Cells.OrderBy(c => c.Key.ToString()), fromB.Cells.OrderBy(c => c.Key.ToString()));
    }

    [Fact]
    public async Task A_database_of_the_first_layout_is_migrated_and_its_events_are_counted()
    {
        var folder = NewFolder();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SqliteEventStore.FileName);
        // Without pooling, disposing the connection closes the file, so nothing holds it when the
        // services start on it.
        await using (var connection = new SqliteConnection($"Data Source={path};Pooling=false"))
        {
            await connection.OpenAsync();
            foreach (var statement in FirstLayout)
            {
                await using var command = new SqliteCommand(statement, connection);
                await command.ExecuteNonQueryAsync();
            }
        }

        var (services, _) = await TestServices.StartAsync(o => o.DataFolder = folder);
        await using var _ = services;
        using var http = TestServices.ClientFor(services);
        // Read before anything new is uploaded, so these figures can come only from the migrated
        // rows. The upload that follows shows that the migrated tables still take new batches.
        var page = await new AnalyticsClient(http).FiguresAsync();
        var (status, body) = await new AnalyticsClient(http).PostAsync(AnalyticsClient.Batch(
            AnalyticsClient.Event("KVRM-Levelact_start", "batch-after-1", AnalyticsClient.InstallB, new { level = "lv01" }, time: "2026-05-02T04:00:00Z")));
        var after = await new AnalyticsClient(http).FiguresAsync();

        Assert.Equal(3, page.Events);
        Assert.Equal(1, page.Cell("funnel", "lv01", "entered"));
        Assert.Equal(1, page.Cell("funnel", "lv01", "completed"));
        Assert.Equal(1, page.Cell("retention", "2026-05-01", "installs"));
        // The old rows hold a single duration, 7.5, which is therefore its own median.
        Assert.Equal(7.5, page.Bar("playtime", "lv01", "median"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(body.Contains("\"duplicate\":false", StringComparison.Ordinal), body);
        // The new batch is InstallB entering lv01, so entered goes from 1 to 2, and so does the
        // number of installs.
        Assert.Equal(2, after.Cell("funnel", "lv01", "entered"));
        Assert.Equal(2, after.Installs);
    }

    // The tables and rows as the services wrote them before the store had migrations.
    private static readonly string[] FirstLayout =
    [
        "CREATE TABLE analytics_batches (batch_id TEXT NOT NULL PRIMARY KEY, install_id TEXT NOT NULL, received_at TEXT NOT NULL, event_count INTEGER NOT NULL)",
        """
        CREATE TABLE analytics_events (batch_id TEXT NOT NULL REFERENCES analytics_batches (batch_id), event_index INTEGER NOT NULL,
            install_id TEXT NOT NULL, channel TEXT NOT NULL, name TEXT NOT NULL, occurred_at TEXT NOT NULL, occurred_day TEXT NOT NULL,
            level TEXT NULL, question TEXT NULL, collection TEXT NULL, duration DOUBLE PRECISION NULL, PRIMARY KEY (batch_id, event_index))
        """,
        "CREATE INDEX analytics_events_by_name_day ON analytics_events (name, occurred_day)",
        $"INSERT INTO analytics_batches VALUES ('old-batch-1', '{AnalyticsClient.InstallA}', '2026-05-01T04:00:00.000Z', 3)",
        $"INSERT INTO analytics_events VALUES ('old-batch-1', 0, '{AnalyticsClient.InstallA}', 'TAPTAP', 'KVRM-Levelact_start', '2026-05-01T04:00:00.000Z', '2026-05-01', 'lv01', NULL, NULL, NULL)",
        $"INSERT INTO analytics_events VALUES ('old-batch-1', 1, '{AnalyticsClient.InstallA}', 'TAPTAP', 'KVRM_Level_LvTime_lv01', '2026-05-01T04:00:00.000Z', '2026-05-01', 'lv01', NULL, NULL, 7.5)",
        $"INSERT INTO analytics_events VALUES ('old-batch-1', 2, '{AnalyticsClient.InstallA}', 'TAPTAP', 'KVRM-Levelact_Complete', '2026-05-01T04:00:00.000Z', '2026-05-01', 'lv01', NULL, NULL, NULL)",
    ];

    /// <summary>
    /// Writes the events straight to the store, skipping HTTP, with one batch per install and day.
    /// SQLite allows one writer at a time and gets one; PostgreSQL gets up to eight. Each AddAsync
    /// has to return true, so a batch that is not taken fails the test instead of leaving the
    /// totals short.
    /// </summary>
    private async Task SeedAsync(SqlEventStore store, IReadOnlyList<SyntheticEvent> events)
    {
        var clock = Stopwatch.StartNew();
        var n = 0;
        // The query is lazy: batch IDs are numbered from seed-00000001 as the writers draw groups.
        // Events are set at 04:00 UTC, which is noon at the store's eight-hour offset, so each
        // keeps its generated day.
        var batches = events.GroupBy(e => (e.Install, e.Day)).Select(g => new AnalyticsBatch(
            string.Create(CultureInfo.InvariantCulture, $"seed-{Interlocked.Increment(ref n):D8}"),
            g.Key.Install,
            [.. g.Select(e => new AnalyticsEvent(e.Name, e.Channel, e.Day.ToDateTime(new TimeOnly(4, 0), DateTimeKind.Utc), e.Level, e.Question, e.Collection, e.Duration))]));
        // A few writers at once, as several game clients upload.
        await Parallel.ForEachAsync(batches, new ParallelOptions { MaxDegreeOfParallelism = store is SqliteEventStore ? 1 : 8 }, async (batch, ct) =>
            Assert.True(await store.AddAsync(batch, TestServices.DefaultNow, ct)));
        output.WriteLine($"Seeded {events.Count:N0} events in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private async Task AssertPageAnswersAsync(Tessamoor.Services.Hosting.RunningServices services, IReadOnlyList<SyntheticEvent> events, string store)
    {
        using var http = TestServices.ClientFor(services);
        var client = new AnalyticsClient(http);
        // Fetched before the timed loop, so the cost of the very first request does not count in
        // the times.
        var first = await client.FiguresAsync();
        var times = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            // Rounds 0, 2 and 4 ask for the whole page, rounds 1 and 3 for a filtered one, so the
            // times mix both kinds.
            var (status, _) = await client.PageAsync(i % 2 == 0 ? string.Empty : "?channel=HUAWEI&from=2026-01-20");
            times.Add(clock.Elapsed.TotalMilliseconds);
            Assert.Equal(HttpStatusCode.OK, status);
        }

        // With five sorted times, index 0 is the best, index 2 the median and the last the worst.
        times.Sort();
        output.WriteLine($"{store}: the page over {events.Count:N0} events answered in {times[0]:0} ms at best, {times[2]:0} ms median, {times[^1]:0} ms at worst");
        // Guards the test's own premise: with fewer events it would pass without showing anything
        // about a million.
        Assert.True(events.Count >= 1_000_000, $"only {events.Count} events generated");
        Assert.Equal(events.Count, first.Events);
        Assert.Equal(events.Select(e => e.Install).Distinct().Count(), first.Installs);
    }

    /// <summary>
    /// Expects that the services using the database have already been disposed.
    /// </summary>
    private async Task DropDatabaseAsync(string database)
    {
        var name = new NpgsqlConnectionStringBuilder(database).Database!;
        // Closes the idle pooled connections of this process; FORCE in the statement ends any
        // sessions that remain.
        NpgsqlConnection.ClearAllPools();
        // PostgreSQL will not drop the database a session is connected to, so this goes through
        // the fixture's own connection string.
        await using var connection = new NpgsqlConnection(postgres.ConnectionString);
        await connection.OpenAsync();
        // The name was made by this test, never taken from input.
        await using var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Converts instead of casting, because the type depends on the query: COUNT gives a long,
    /// while SUM over a bigint column gives a decimal.
    /// </summary>
    private static async Task<long> ScalarAsync(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }
}
