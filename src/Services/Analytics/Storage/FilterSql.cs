/*
 * Turns an optional filter into SQL text and adds the matching parameters to the command in the
 * same pass, so the returned text must be used with that command.
 */
using System.Data;
using System.Data.Common;
using System.Text;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>The filter's conditions over one table's day and channel columns; the values go in as parameters.</summary>
internal static class FilterSql
{
    /// <summary>
    /// Each condition starts with AND, so the caller's SQL must already have a WHERE. Both day
    /// bounds are inclusive and compared as text. Column names go in verbatim and must be
    /// constants.
    /// </summary>
    public static string Conditions(DbCommand command, AnalyticsFilter? filter, string dayColumn = "day", string channelColumn = "channel")
    {
        if (filter is null)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        if (filter.Channel is { } channel)
        {
            text.Append(" AND ").Append(channelColumn).Append(" = @channel");
            SqlRows.Add(command, "channel", DbType.String, channel);
        }

        if (filter.From is { } from)
        {
            text.Append(" AND ").Append(dayColumn).Append(" >= @from_day");
            SqlRows.Add(command, "from_day", DbType.String, AnalyticsFilter.Format(from));
        }

        if (filter.To is { } to)
        {
            text.Append(" AND ").Append(dayColumn).Append(" <= @to_day");
            SqlRows.Add(command, "to_day", DbType.String, AnalyticsFilter.Format(to));
        }

        return text.ToString();
    }
}
