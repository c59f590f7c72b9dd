/*
 * Parses a text table from JSON or CSV into rows keyed by id, choosing the format by the key's
 * extension. Both formats end in the same TextTable, with ids compared by ordinal. Mistakes in the
 * content are added to the caller's problem list and reading goes on with the next row, so a table
 * comes back even when some rows were dropped. Bytes that cannot be decoded or parsed at all are
 * different: those exceptions pass to the caller.
 */
using System.Text;
using System.Text.Json;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Reads a text table: <c>*.table.json</c> is an object of id to text (or to a list of texts); a CSV has a header row
/// ("id" then the column names) and one row per id, with RFC 4180 quoting.
/// </summary>
internal static class TextTableReader
{
    public static TextTable Read(string key, ReadOnlyMemory<byte> bytes, List<ContentProblem> problems)
    {
        return key.EndsWith(".csv", StringComparison.OrdinalIgnoreCase) ? ReadCsv(key, bytes, problems) : ReadJson(key, bytes, problems);
    }

    private static TextTable ReadJson(string key, ReadOnlyMemory<byte> bytes, List<ContentProblem> problems)
    {
        using var document = JsonDocument.Parse(bytes, ContentJson.DocumentOptions);
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new ContentProblem(key, string.Empty, "a text table is a JSON object of id to text"));
            return new TextTable(key, ["text"], rows);
        }

        // Grows to the longest list seen and sets how many columns are named: a width of 3 gives
        // "text", "text1" and "text2". Rows keep their own length, and TextTable checks a column
        // against the row's cells.
        var width = 1;
        foreach (var property in document.RootElement.EnumerateObject())
        {
            string[]? cells = property.Value.ValueKind switch
            {
                JsonValueKind.String => [property.Value.GetString()!],
                JsonValueKind.Array when property.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String)
                    => [.. property.Value.EnumerateArray().Select(e => e.GetString()!)],
                _ => null,
            };
            if (cells is null)
            {
                problems.Add(new ContentProblem(key, property.Name, "a text is a string or a list of strings"));
                continue;
            }

            // Enumerating a JSON object yields repeated names, so TryAdd notices them; the first
            // text is kept.
            if (!rows.TryAdd(property.Name, cells))
            {
                problems.Add(new ContentProblem(key, property.Name, "the id appears twice"));
            }

            width = Math.Max(width, cells.Length);
        }

        return new TextTable(key, [.. Enumerable.Range(0, width).Select(i => i == 0 ? "text" : $"text{i}")], rows);
    }

    private static TextTable ReadCsv(string key, ReadOnlyMemory<byte> bytes, List<ContentProblem> problems)
    {
        // GetString keeps a byte order mark, so it is trimmed by hand. Left in, it would become
        // part of the first cell and stop a quoted header cell from being recognised. Invalid
        // UTF-8 throws instead of turning into replacement characters.
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.Span).TrimStart('\uFEFF');
        var records = ParseCsv(text, key, problems);
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (records.Count == 0 || records[0].Count < 2)
        {
            problems.Add(new ContentProblem(key, "line 1", "a CSV text table starts with a header row: id, then at least one column name"));
            return new TextTable(key, ["text"], rows);
        }

        // The first header cell is skipped without checking that it says "id".
        var columns = records[0].Skip(1).ToArray();
        for (var i = 1; i < records.Count; i++)
        {
            var record = records[i];
            // A blank line parses as one empty cell. ParseCsv keeps it as a record so that it
            // still counts in the "line" numbers, and it is passed over here.
            if (record.Count == 1 && record[0].Length == 0)
            {
                continue;
            }

            var cells = new string[columns.Length];
            for (var c = 0; c < cells.Length; c++)
            {
                // Rows are fitted to the header. With the columns a and b, the row "x,1" gives "1"
                // and an empty text, while "x,1,2,3" loses the 3.
                cells[c] = c + 1 < record.Count ? record[c + 1] : string.Empty;
            }

            if (record[0].Length == 0)
            {
                problems.Add(new ContentProblem(key, $"line {i + 1}", "the row has no id"));
            }
            else if (!rows.TryAdd(record[0], cells))
            {
                problems.Add(new ContentProblem(key, $"line {i + 1}", $"the id \"{record[0]}\" appears twice"));
            }
        }

        return new TextTable(key, columns, rows);
    }

    /// <summary>
    /// Walks the text once with a single state, inside or outside quotes. Commas and line breaks
    /// inside quotes are plain text. For example, k,"a, ""b""" gives the cells k and a, "b": each
    /// doubled quote becomes one, and the last quote closes the cell.
    /// </summary>
    private static List<List<string>> ParseCsv(string text, string key, List<ContentProblem> problems)
    {
        var records = new List<List<string>>();
        var record = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    cell.Append('"');
                    i += 2;
                    continue;
                }

                if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    cell.Append(c);
                }

                i++;
                continue;
            }

            switch (c)
            {
                // A quote opens a quoted cell only at the cell's start; later in an unquoted cell
                // it is an ordinary character.
                case '"' when cell.Length == 0:
                    quoted = true;
                    break;
                case ',':
                    record.Add(cell.ToString());
                    cell.Clear();
                    break;
                case '\r' or '\n':
                    record.Add(cell.ToString());
                    cell.Clear();
                    records.Add(record);
                    // A new list is needed, as the old one now belongs to records; clearing it
                    // would empty the stored row.
                    record = [];
                    // CR, LF and CRLF each end one record. Without this step the LF of a pair
                    // would add a blank record.
                    if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                    {
                        i++;
                    }

                    break;
                default:
                    cell.Append(c);
                    break;
            }

            i++;
        }

        // An unclosed quote takes in the rest of the text, which still becomes the last record
        // below.
        if (quoted)
        {
            problems.Add(new ContentProblem(key, $"line {records.Count + 1}", "a quoted cell is not closed"));
        }

        // Adds a last row that has no line break after it. Text ending in a line break leaves both
        // parts empty, so no extra record appears.
        if (cell.Length > 0 || record.Count > 0)
        {
            record.Add(cell.ToString());
            records.Add(record);
        }

        return records;
    }
}
