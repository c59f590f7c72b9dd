using System.Data.Common;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>One numbered change of the store's tables, run once per database inside the migration transaction.</summary>
internal sealed record SchemaMigration(int Version, string Name, Func<DbConnection, DbTransaction, CancellationToken, Task> Apply)
{
    public static SchemaMigration Sql(int version, string name, params string[] statements) =>
        new(version, name, async (connection, transaction, ct) =>
        {
            foreach (var statement in statements)
            {
                await using var command = SqlRows.Command(connection, transaction, statement);
                await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
        });
}
