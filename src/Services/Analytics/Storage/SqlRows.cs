using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>Small helpers over ADO.NET commands that both databases read the same way.</summary>
internal static class SqlRows
{
    // Rows per INSERT: one round trip for many rows, well under either database's parameter limit.
    private const int RowsPerStatement = 200;

    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        command.Transaction = transaction;
        return command;
    }

    public static DbParameter Add(DbCommand command, string name, DbType type, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>
    /// Inserts the rows in statements of many rows each. The table, columns and tail are the store's own text; every
    /// value goes in as a parameter whose name is made here.
    /// </summary>
    public static async Task InsertAsync(
        DbConnection connection,
        DbTransaction transaction,
        string table,
        IReadOnlyList<(string Name, DbType Type)> columns,
        IReadOnlyList<object?[]> rows,
        string tail,
        CancellationToken ct)
    {
        for (var start = 0; start < rows.Count; start += RowsPerStatement)
        {
            var count = Math.Min(RowsPerStatement, rows.Count - start);
            await using var command = Command(connection, transaction, string.Empty);
            var text = new StringBuilder("INSERT INTO ").Append(table).Append(" (").AppendJoin(", ", columns.Select(c => c.Name)).Append(") VALUES ");
            for (var r = 0; r < count; r++)
            {
                var row = rows[start + r];
                text.Append(r == 0 ? "(" : ", (");
                for (var c = 0; c < columns.Count; c++)
                {
                    var name = string.Create(CultureInfo.InvariantCulture, $"p{r}_{c}");
                    text.Append(c == 0 ? "@" : ", @").Append(name);
                    Add(command, name, columns[c].Type, row[c]);
                }

                text.Append(')');
            }

            command.CommandText = text.Append(' ').Append(tail).ToString();
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
    }

    public static long Count(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? 0 : Convert.ToInt64(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    public static double Real(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? 0 : Convert.ToDouble(reader.GetValue(ordinal), CultureInfo.InvariantCulture);
}
