using System.Data.Common;
using Npgsql;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>The events in a PostgreSQL database, for a studio whose servers outgrow one machine.</summary>
internal sealed class PostgresEventStore(string connectionString, TimeSpan dayOffset) : SqlEventStore(dayOffset)
{
    // Any fixed number serves; every instance of the services takes the same one.
    private const long MigrationLockKey = 0x7E55A300;

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var command = SqlRows.Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key)");
        SqlRows.Add(command, "key", System.Data.DbType.Int64, MigrationLockKey);
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    // 40P01 deadlock, 40001 serialization failure: the transaction was undone whole and may simply run again.
    protected override bool IsWorthRetrying(DbException e) => e is PostgresException { SqlState: "40P01" or "40001" };

    public override async ValueTask DisposeAsync()
    {
        await _dataSource.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
