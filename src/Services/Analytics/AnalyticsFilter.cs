/*
 * Turns the read routes' query string into a checked channel and day range, and turns such a
 * filter back into a query string for links. TryParse first rejects repeated parameters, then
 * checks the channel, the dates and their order, and stops at the first fault. Query writes dates
 * in the format TryParse reads, so a link leads back to the same filter.
 */
using System.Globalization;

namespace Tessamoor.Services.Analytics;

/// <summary>Which events the page counts: one channel or all, and a range of days (both ends included).</summary>
internal sealed record AnalyticsFilter(string? Channel = null, DateOnly? From = null, DateOnly? To = null)
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Reads <c>channel</c>, <c>from</c> and <c>to</c> from the query; empty values mean no limit.</summary>
    public static bool TryParse(IQueryCollection query, out AnalyticsFilter filter, out string? error)
    {
        // On failure the caller is left with this filter, which sets no limits, so the return
        // value must be checked before it is used.
        filter = new AnalyticsFilter();
        error = null;
        if (!TrySingle(query, "channel", out var channel) || !TrySingle(query, "from", out var fromText) || !TrySingle(query, "to", out var toText))
        {
            error = "Give each of channel, from and to at most once.";
            return false;
        }

        if (channel is not null && !EventBatchReader.IsToken(channel, 1))
        {
            error = "The channel must be 1 to 64 letters, digits, '-' or '_'.";
            return false;
        }

        if (!TryDate(fromText, out var from) || !TryDate(toText, out var to))
        {
            error = "Dates must be written yyyy-MM-dd.";
            return false;
        }

        // False when either end is null, so open ranges pass; equal days pass too and select that
        // one day.
        if (from > to)
        {
            error = "The first day comes after the last day.";
            return false;
        }

        filter = new AnalyticsFilter(channel, from, to);
        return true;
    }

    /// <summary>The query that gives this filter (and the read key, when one was given) again, for links.</summary>
    public static string Query(AnalyticsFilter filter, string? key)
    {
        var parts = new List<string>();
        if (filter.Channel is { } channel)
        {
            parts.Add("channel=" + Uri.EscapeDataString(channel));
        }

        if (filter.From is { } from)
        {
            parts.Add("from=" + Format(from));
        }

        if (filter.To is { } to)
        {
            parts.Add("to=" + Format(to));
        }

        // TryParse ignores the key. Channel beta with key "a b" gives ?channel=beta&key=a%20b.
        if (!string.IsNullOrEmpty(key))
        {
            parts.Add("key=" + Uri.EscapeDataString(key));
        }

        return parts.Count == 0 ? string.Empty : "?" + string.Join('&', parts);
    }

    public static string Format(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    private static bool TrySingle(IQueryCollection query, string name, out string? value)
    {
        value = null;
        if (!query.TryGetValue(name, out var values) || values.Count == 0)
        {
            return true;
        }

        if (values.Count > 1)
        {
            return false;
        }

        // Blank counts as not given, and outer spaces are cut before the caller checks the value.
        value = string.IsNullOrWhiteSpace(values[0]) ? null : values[0]!.Trim();
        return true;
    }

    private static bool TryDate(string? text, out DateOnly? date)
    {
        date = null;
        if (text is null)
        {
            return true;
        }

        // Exact format only: a month written 3 instead of 03 is refused.
        if (!DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            return false;
        }

        date = parsed;
        return true;
    }
}
