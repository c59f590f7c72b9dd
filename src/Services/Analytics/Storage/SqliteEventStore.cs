using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>The events in one SQLite file, the default for a single machine.</summary>
internal sealed class SqliteEventStore(string path, TimeSpan dayOffset) : SqlEventStore(dayOffset)
{
    public const string FileName = "analytics.db";

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
    }.ToString();

    public string Path { get; } = path;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        return connection;
    }

    // Readers of the page then never wait for an upload, nor an upload for them.
    protected override async Task PrepareAsync(DbConnection connection, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        // Pooled connections would keep the file open after the servers stop.
        using (var connection = new SqliteConnection(_connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }

        await base.DisposeAsync().ConfigureAwait(false);
    }
}
