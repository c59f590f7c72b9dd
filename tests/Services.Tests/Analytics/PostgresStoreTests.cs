/*
 * Runs the analytics endpoints on databases from the ThrowawayPostgres fixture and checks the
 * page's figures against a run on SQLite or against known counts. Both helpers start a services
 * instance, upload over HTTP and stop the instance on return, so only the database named by the
 * connection string carries anything from one call to the next. The configuration test at the end
 * needs no server, which is why it is a plain Fact.
 */
using System.Net;
using Npgsql;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;
using static Tessamoor.Services.Tests.Support.AnalyticsClient;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>The same endpoints over a real PostgreSQL server: the same tables, queries and figures as with SQLite.</summary>
public sealed class PostgresStoreTests(ThrowawayPostgres postgres) : IClassFixture<ThrowawayPostgres>
{
    [PostgresFact]
    public async Task The_fixture_data_set_gives_the_same_figures_as_with_sqlite()
    {
        var inPostgres = await FiguresAfterFixtureAsync(await postgres.NewDatabaseAsync());
        var inSqlite = await FiguresAfterFixtureAsync(null);

        // Tied to the data set's own count first: two stores that lost the same events would still
        // agree with each other.
        Assert.Equal(AnalyticsFixtureData.EventCount, inPostgres.Events);
        Assert.Equal(inSqlite.Events, inPostgres.Events);
        Assert.Equal(inSqlite.Installs, inPostgres.Installs);
        // Dictionaries promise no order and Assert.Equal compares sequences position by position,
        // so both sides are sorted by the text of their keys.
        Assert.Equal(inSqlite.Bars.OrderBy(b => b.Key.ToString()), inPostgres.Bars.OrderBy(b => b.Key.ToString()));
        Assert.Equal(inSqlite.Cells.OrderBy(c => c.Key.ToString()), inPostgres.Cells.OrderBy(c => c.Key.ToString()));
        Assert.Equal(4, inPostgres.Bar("playtime", "1", "median"));
    }

    [PostgresFact]
    public async Task A_batch_sent_again_after_a_restart_is_stored_once_and_filters_work()
    {
        var database = await postgres.NewDatabaseAsync();
        // Two events under one batch ID, differing only in channel: the batch counts once, the
        // events twice, and the channel filter can tell them apart.
        var batch = Batch(Event("KVRM_Reward_Strength", "batch-pg-0001"), Event("KVRM_Reward_Strength", "batch-pg-0001", channel: "HUAWEI"));

        // Each call has its own services instance, so the second upload can be recognised only
        // from what the database kept.
        await PostAsync(database, batch);
        await PostAsync(database, batch);
        var (services, _) = await TestServices.StartAsync(o => o.Analytics.PostgreSqlConnectionString = database);
        await using var _ = services;
        using var http = TestServices.ClientFor(services);
        var all = await new AnalyticsClient(http).FiguresAsync();
        // Both events carry the default time of 15 May, so the one-day range keeps them and the
        // channel leaves one.
        var huawei = await new AnalyticsClient(http).FiguresAsync("?channel=HUAWEI&from=2026-05-15&to=2026-05-15");

        Assert.Equal(2, all.Events);
        Assert.Equal(1, huawei.Events);
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM analytics_batches", connection);
        // PostgreSQL's COUNT(*) is a bigint and arrives as a boxed long, so the expected value has
        // to be 1L.
        Assert.Equal(1L, await count.ExecuteScalarAsync());
    }

    [Fact]
    public async Task A_connection_string_that_cannot_be_read_stops_the_start_without_quoting_it()
    {
        var error = await Assert.ThrowsAsync<ServicesConfigurationException>(() =>
            TestServices.StartAsync(o => o.Analytics.PostgreSqlConnectionString = "Host=127.0.0.1;Password=hunter2;Bogus Setting=1"));

        Assert.Contains("Services:Analytics:PostgreSqlConnectionString", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", error.Message, StringComparison.Ordinal);
    }

    private static async Task PostAsync(string database, string batch)
    {
        var (services, _) = await TestServices.StartAsync(o => o.Analytics.PostgreSqlConnectionString = database);
        await using var _ = services;
        using var http = TestServices.ClientFor(services);
        var (status, body) = await new AnalyticsClient(http).PostAsync(batch);
        Assert.True(status == HttpStatusCode.OK, body);
    }

    /// <summary>
    /// A null connection string leaves the services on SQLite. The figures are awaited before
    /// returning, because the client and the services are disposed on the way out.
    /// </summary>
    private static async Task<PageFigures> FiguresAfterFixtureAsync(string? database)
    {
        var (services, _) = await TestServices.StartAsync(o => o.Analytics.PostgreSqlConnectionString = database);
        await using var _ = services;
        using var http = TestServices.ClientFor(services);
        var client = new AnalyticsClient(http);
        foreach (var batch in AnalyticsFixtureData.Batches())
        {
            var (status, body) = await client.PostAsync(batch);
            Assert.True(status == HttpStatusCode.OK, body);
        }

        return await client.FiguresAsync();
    }
}
