using System.Data.Common;
using Npgsql;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>The events in a PostgreSQL database, for a studio whose servers outgrow one machine.</summary>
internal sealed class PostgresEventStore(string connectionString, TimeSpan dayOffset) : SqlEventStore(dayOffset)
{
    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);

    public override async ValueTask DisposeAsync()
    {
        await _dataSource.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
