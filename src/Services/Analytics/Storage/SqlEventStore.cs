using System.Data.Common;
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>
/// The store over any ADO.NET database that reads the same SQL; the subclasses only open connections and take the
/// migration lock. The tables are made and migrated on first use, so the other servers start even when the database
/// cannot be reached.
/// </summary>
internal abstract class SqlEventStore(TimeSpan dayOffset) : IAnalyticsEventStore, IAsyncDisposable
{
    private const int Attempts = 3;

    private readonly SemaphoreSlim _schemaGate = new(1, 1);
    private volatile bool _schemaReady;

    /// <summary>Where migrations are logged; set by the host.</summary>
    public ILogger? Logger { get; set; }

    public async Task<bool> AddAsync(AnalyticsBatch batch, DateTimeOffset receivedAt, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await ReadyConnectionAsync(ct).ConfigureAwait(false);
            try
            {
                await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
                if (!await BatchWriter.WriteAsync(connection, transaction, batch, receivedAt, DayOf, ct).ConfigureAwait(false))
                {
                    await transaction.RollbackAsync(ct).ConfigureAwait(false);
                    return false;
                }

                await transaction.CommitAsync(ct).ConfigureAwait(false);
                return true;
            }
            catch (DbException e) when (attempt < Attempts && IsWorthRetrying(e))
            {
                Logger?.LogInformation("Analytics batch met a concurrent writer ({Message}); trying again", e.Message);
            }
        }
    }

    /// <summary>Events stored so far, over every batch.</summary>
    public async Task<long> CountEventsAsync(CancellationToken ct)
    {
        await using var connection = await ReadyConnectionAsync(ct).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM analytics_events";
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    public async Task<AnalyticsReport> ReportAsync(AnalyticsFilter filter, DateOnly today, AnalyticsContent? content, string culture, CancellationToken ct)
    {
        await using var connection = await ReadyConnectionAsync(ct).ConfigureAwait(false);
        return await ReportQueries.ReadAsync(connection, filter, today, content, culture, ct).ConfigureAwait(false);
    }

    /// <summary>The stored events the filter lets through, read one by one as the caller writes them out.</summary>
    public async IAsyncEnumerable<ExportRow> ExportAsync(AnalyticsFilter filter, [EnumeratorCancellation] CancellationToken ct)
    {
        await using var connection = await ReadyConnectionAsync(ct).ConfigureAwait(false);
        await using var command = SqlRows.Command(connection, null, string.Empty);
        command.CommandText = """
            SELECT batch_id, event_index, install_id, channel, name, occurred_at, occurred_day, level, question, collection, duration
            FROM analytics_events WHERE 1 = 1
            """ + FilterSql.Conditions(command, filter, "occurred_day") + " ORDER BY occurred_day";
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            yield return new ExportRow(
                reader.GetString(0),
                Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture),
                reader.GetString(2),
                reader.GetString(3),
                reader.GetString(4),
                reader.GetString(5),
                reader.GetString(6),
                reader.IsDBNull(7) ? null : reader.GetString(7),
                reader.IsDBNull(8) ? null : reader.GetString(8),
                reader.IsDBNull(9) ? null : reader.GetString(9),
                reader.IsDBNull(10) ? null : SqlRows.Real(reader, 10));
        }
    }

    /// <summary>Today in the services' time zone, the day the page reckons retention up to.</summary>
    public DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().ToOffset(dayOffset).DateTime);

    public virtual ValueTask DisposeAsync()
    {
        _schemaGate.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>An open connection to the database.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Settings of the database itself, run once before the tables are made.</summary>
    protected virtual Task PrepareAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Keeps other instances out of the migrations until this transaction ends.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;

    /// <summary>A failure that a second try of the same transaction can get past (a deadlock, a serialization failure).</summary>
    protected virtual bool IsWorthRetrying(DbException e) => false;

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
            await SchemaMigrator.MigrateAsync(connection, LockForMigrationAsync, AnalyticsSchema.Migrations, Logger, ct).ConfigureAwait(false);
            _schemaReady = true;
        }
        finally
        {
            _schemaGate.Release();
        }
    }

    // Days are those of the services' time zone, the one the studio reads dates in.
    private string DayOf(DateTimeOffset time) => time.ToOffset(dayOffset).ToString(AnalyticsFilter.DateFormat, CultureInfo.InvariantCulture);
}
