/*
 * Applies pending schema changes over one open connection and returns how many ran. MigrateAsync
 * begins a transaction, lets the caller's takeLock delegate shut out other instances, reads the
 * recorded versions, then runs the unrecorded migrations in version order, recording each before
 * the next. Every Apply delegate gets this connection and transaction and must leave the commit to
 * MigrateAsync.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>
/// Brings a database up to the newest migration. The applied versions are kept in <c>schema_migrations</c>; the
/// whole run is one transaction under the store's migration lock, so several instances starting on one database at
/// once apply each migration exactly once, and a failed migration leaves the database as it was.
/// </summary>
internal static class SchemaMigrator
{
    public const string VersionsTable = "schema_migrations";

    public static async Task<int> MigrateAsync(
        DbConnection connection,
        Func<DbConnection, DbTransaction, CancellationToken, Task> takeLock,
        IReadOnlyList<SchemaMigration> migrations,
        ILogger? logger,
        CancellationToken ct)
    {
        await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        // Taken before the versions are read: a list read earlier could miss rows another instance
        // is about to commit, and those migrations would run twice.
        await takeLock(connection, transaction, ct).ConfigureAwait(false);
        await using (var create = SqlRows.Command(connection, transaction,
            $"CREATE TABLE IF NOT EXISTS {VersionsTable} (version INTEGER NOT NULL PRIMARY KEY, name TEXT NOT NULL, applied_at TEXT NOT NULL)"))
        {
            await create.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        var applied = new HashSet<int>();
        await using (var read = SqlRows.Command(connection, transaction, $"SELECT version FROM {VersionsTable}"))
        await using (var reader = await read.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                // Providers differ in the integer type they return (SQLite gives a long), so the
                // value is converted, not cast.
                applied.Add(Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture));
            }
        }

        var ran = 0;
        foreach (var migration in migrations.OrderBy(m => m.Version))
        {
            // Membership decides, not the highest version: with 1 and 3 recorded and 1 to 4
            // listed, 2 and 4 run and the result is 2.
            if (applied.Contains(migration.Version))
            {
                continue;
            }

            await migration.Apply(connection, transaction, ct).ConfigureAwait(false);
            // Versions must be unique in the list: a repeated one would break the primary key here
            // and undo the whole run.
            await using var record = SqlRows.Command(connection, transaction,
                $"INSERT INTO {VersionsTable} (version, name, applied_at) VALUES (@version, @name, @applied_at)");
            SqlRows.Add(record, "version", DbType.Int32, migration.Version);
            SqlRows.Add(record, "name", DbType.String, migration.Name);
            SqlRows.Add(record, "applied_at", DbType.String, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            await record.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            logger?.LogInformation("Analytics store migrated to version {Version} ({Name})", migration.Version, migration.Name);
            ran++;
        }

        // An exception before this point skips the commit, and disposing the transaction rolls
        // everything back.
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return ran;
    }
}
