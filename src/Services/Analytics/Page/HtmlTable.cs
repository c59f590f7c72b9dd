using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Tessamoor.Services.Analytics.Page;

/// <summary>One cell: what it shows, and the number behind it (a data attribute) when it has one.</summary>
internal sealed record TableCell(string Key, string Text, double? Value = null);

/// <summary>A table of figures; each row and cell carries its key, and each number its exact value, for tools and tests.</summary>
internal static class HtmlTable
{
    public static void Write(StringBuilder html, string table, IReadOnlyList<string> headings, IEnumerable<(string Key, IReadOnlyList<TableCell> Cells)> rows, string empty)
    {
        var enc = HtmlEncoder.Default;
        var list = rows.ToList();
        if (list.Count == 0)
        {
            html.Append("<p class=\"empty\">").Append(enc.Encode(empty)).Append("</p>\n");
            return;
        }

        html.Append("<table class=\"data\" data-table=\"").Append(enc.Encode(table)).Append("\">\n<thead><tr>");
        foreach (var heading in headings)
        {
            html.Append("<th>").Append(enc.Encode(heading)).Append("</th>");
        }

        html.Append("</tr></thead>\n<tbody>\n");
        foreach (var (key, cells) in list)
        {
            html.Append("<tr data-row=\"").Append(enc.Encode(key)).Append("\">");
            foreach (var cell in cells)
            {
                html.Append("<td data-col=\"").Append(enc.Encode(cell.Key)).Append('"');
                if (cell.Value is { } value)
                {
                    html.Append(" data-value=\"").Append(value.ToString("R", CultureInfo.InvariantCulture)).Append("\" class=\"number\"");
                }

                html.Append('>').Append(enc.Encode(cell.Text)).Append("</td>");
            }

            html.Append("</tr>\n");
        }

        html.Append("</tbody>\n</table>\n");
    }
}
