using Tessamoor.Contracts.Analytics;
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>
/// The store over any ADO.NET database that reads <see cref="AnalyticsSql"/>; the subclasses only open connections.
/// The tables are made on first use, so the other servers start even when the database cannot be reached.
/// </summary>
internal abstract class SqlEventStore(TimeSpan dayOffset) : IAnalyticsEventStore, IAsyncDisposable
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly SemaphoreSlim _schemaGate = new(1, 1);
    private volatile bool _schemaReady;

    public async Task<bool> AddAsync(AnalyticsBatch batch, DateTimeOffset receivedAt, CancellationToken ct)
    {
        await using var connection = await ReadyConnectionAsync(ct).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);

        await using (var insertBatch = Command(connection, transaction, AnalyticsSql.InsertBatch))
        {
            Add(insertBatch, "batch_id", DbType.String, batch.BatchId);
            Add(insertBatch, "install_id", DbType.String, batch.InstallId);
            Add(insertBatch, "received_at", DbType.String, FormatTime(receivedAt));
            Add(insertBatch, "event_count", DbType.Int32, batch.Events.Count);
            if (await insertBatch.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 0)
            {
                await transaction.RollbackAsync(ct).ConfigureAwait(false);
                return false;
            }
        }

        await using (var insertEvent = Command(connection, transaction, AnalyticsSql.InsertEvent))
        {
            var index = Add(insertEvent, "event_index", DbType.Int32, 0);
            var channel = Add(insertEvent, "channel", DbType.String, null);
            var name = Add(insertEvent, "name", DbType.String, null);
            var occurredAt = Add(insertEvent, "occurred_at", DbType.String, null);
            var occurredDay = Add(insertEvent, "occurred_day", DbType.String, null);
            var level = Add(insertEvent, "level", DbType.String, null);
            var question = Add(insertEvent, "question", DbType.String, null);
            var collection = Add(insertEvent, "collection", DbType.String, null);
            var duration = Add(insertEvent, "duration", DbType.Double, null);
            Add(insertEvent, "batch_id", DbType.String, batch.BatchId);
            Add(insertEvent, "install_id", DbType.String, batch.InstallId);
            for (var i = 0; i < batch.Events.Count; i++)
            {
                var e = batch.Events[i];
                index.Value = i;
                channel.Value = e.Channel;
                name.Value = e.Name;
                occurredAt.Value = FormatTime(e.OccurredAt);
                occurredDay.Value = DayOf(e.OccurredAt);
                level.Value = (object?)e.Level ?? DBNull.Value;
                question.Value = (object?)e.Question ?? DBNull.Value;
                collection.Value = (object?)e.Collection ?? DBNull.Value;
                duration.Value = (object?)e.Duration ?? DBNull.Value;
                await insertEvent.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
        }

        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return true;
    }

    public async Task<AnalyticsReport> ReportAsync(AnalyticsFilter filter, CancellationToken ct)
    {
        await using var connection = await ReadyConnectionAsync(ct).ConfigureAwait(false);

        var totals = await RowsAsync(connection, AnalyticsSql.Totals, filter, "", [], r => (Count(r, 0), Count(r, 1)), ct).ConfigureAwait(false);
        var channels = await RowsAsync(connection, AnalyticsSql.Channels, null, "", [], r => r.GetString(0), ct).ConfigureAwait(false);

        var funnel = await RowsAsync(
            connection,
            AnalyticsSql.Funnel,
            filter,
            AnalyticsSql.FunnelGroup,
            [("start", AnalyticsEvents.LevelStart), ("complete", AnalyticsEvents.LevelComplete), ("next", AnalyticsEvents.LevelNext)],
            r => (Level: r.GetString(0), Name: r.GetString(1), Count: Count(r, 2)),
            ct).ConfigureAwait(false);
        var taps = await RowsAsync(
            connection,
            AnalyticsSql.Taps,
            filter,
            AnalyticsSql.TapsGroup,
            [("right", AnalyticsEvents.LevelClickRight), ("wrong", AnalyticsEvents.LevelClickWrong)],
            r => (Question: r.GetString(0), Name: r.GetString(1), Count: Count(r, 2)),
            ct).ConfigureAwait(false);
        var tips = await RowsAsync(
            connection, AnalyticsSql.Tips, filter, AnalyticsSql.GroupByLevel, [("tip", AnalyticsEvents.RewardLevelTip)],
            r => new CountRow(r.GetString(0), Count(r, 1)), ct).ConfigureAwait(false);
        var stamina = await RowsAsync(
            connection, AnalyticsSql.StaminaVideos, filter, AnalyticsSql.GroupByDay, [("stamina", AnalyticsEvents.RewardStrength)],
            r => new CountRow(r.GetString(0), Count(r, 1)), ct).ConfigureAwait(false);
        var playTime = await RowsAsync(
            connection,
            AnalyticsSql.PlayTime,
            filter,
            AnalyticsSql.GroupByLevel,
            [("prefix", AnalyticsEvents.LevelTimePrefix), ("prefix_length", AnalyticsEvents.LevelTimePrefix.Length)],
            r => new PlayTimeRow(r.GetString(0), Count(r, 1), Convert.ToDouble(r.GetValue(2), CultureInfo.InvariantCulture)),
            ct).ConfigureAwait(false);

        var (events, installs) = totals.Count > 0 ? totals[0] : (0L, 0L);
        return new AnalyticsReport(
            events,
            installs,
            channels,
            [.. funnel.GroupBy(f => f.Level).OrderBy(g => g.Key, NaturalOrder.Instance).Select(g => new FunnelRow(
                g.Key,
                g.Where(f => f.Name == AnalyticsEvents.LevelStart).Sum(f => f.Count),
                g.Where(f => f.Name == AnalyticsEvents.LevelComplete).Sum(f => f.Count),
                g.Where(f => f.Name == AnalyticsEvents.LevelNext).Sum(f => f.Count)))],
            [.. taps.GroupBy(t => t.Question).OrderBy(g => g.Key, NaturalOrder.Instance).Select(g => new TapRow(
                g.Key,
                g.Where(t => t.Name == AnalyticsEvents.LevelClickRight).Sum(t => t.Count),
                g.Where(t => t.Name == AnalyticsEvents.LevelClickWrong).Sum(t => t.Count)))],
            [.. tips.OrderBy(t => t.Label, NaturalOrder.Instance)],
            [.. stamina.OrderBy(s => s.Label, StringComparer.Ordinal)],
            [.. playTime.OrderBy(p => p.Level, NaturalOrder.Instance)]);
    }

    public virtual ValueTask DisposeAsync()
    {
        _schemaGate.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>An open connection to the database.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Settings of the database itself, run once before the tables are made.</summary>
    protected virtual Task PrepareAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    private async Task<DbConnection> ReadyConnectionAsync(CancellationToken ct)
    {
        var connection = await OpenAsync(ct).ConfigureAwait(false);
        try
        {
            if (!_schemaReady)
            {
                await EnsureSchemaAsync(connection, ct).ConfigureAwait(false);
            }

            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task EnsureSchemaAsync(DbConnection connection, CancellationToken ct)
    {
        await _schemaGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (_schemaReady)
            {
                return;
            }

            await PrepareAsync(connection, ct).ConfigureAwait(false);
            foreach (var statement in AnalyticsSql.Schema)
            {
                await using var command = Command(connection, null, statement);
                await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }

            _schemaReady = true;
        }
        finally
        {
            _schemaGate.Release();
        }
    }

    private static async Task<List<T>> RowsAsync<T>(
        DbConnection connection,
        string select,
        AnalyticsFilter? filter,
        string tail,
        IReadOnlyList<(string Name, object Value)> parameters,
        Func<DbDataReader, T> row,
        CancellationToken ct)
    {
        var text = select;
        await using var command = Command(connection, null, string.Empty);
        foreach (var (name, value) in parameters)
        {
            Add(command, name, value is int ? DbType.Int32 : DbType.String, value);
        }

        if (filter?.Channel is { } channel)
        {
            text += AnalyticsSql.ChannelCondition;
            Add(command, "channel", DbType.String, channel);
        }

        if (filter?.From is { } from)
        {
            text += AnalyticsSql.FromCondition;
            Add(command, "from_day", DbType.String, AnalyticsFilter.Format(from));
        }

        if (filter?.To is { } to)
        {
            text += AnalyticsSql.ToCondition;
            Add(command, "to_day", DbType.String, AnalyticsFilter.Format(to));
        }

        command.CommandText = text + tail;
        var rows = new List<T>();
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            rows.Add(row(reader));
        }

        return rows;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        command.Transaction = transaction;
        return command;
    }

    private static DbParameter Add(DbCommand command, string name, DbType type, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    private static long Count(DbDataReader reader, int ordinal) => Convert.ToInt64(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    private static string FormatTime(DateTimeOffset time) => time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    // Days are those of the services' time zone, the one the studio reads dates in.
    private string DayOf(DateTimeOffset time) => time.ToOffset(dayOffset).ToString(AnalyticsFilter.DateFormat, CultureInfo.InvariantCulture);
}
