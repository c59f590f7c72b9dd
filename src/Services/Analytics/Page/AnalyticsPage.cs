/*
 * Turns a finished report into one HTML string. Render appends to a single StringBuilder in page
 * order: Begin's head, the filter form, the summary, the export links, one section per chart, then
 * End's closing tags. Each chart method first works out a one-sentence reading of its figures,
 * empty when there is nothing to say, and hands it to Section with a callback that draws the chart
 * or table. No state is kept between calls, and the figures come ready from the report; only
 * shares, rankings and averages for display are worked out here.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Tessamoor.Services.Analytics.Page;

/// <summary>
/// The page of charts, drawn here as HTML with inline SVG: no script, no file from elsewhere, so it works offline.
/// The markup is well-formed XML as well, and every text in it is encoded.
/// </summary>
internal static class AnalyticsPage
{
    /// <summary>No script at all, styles only from the page itself, forms only back to it.</summary>
    public const string ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    /// <summary>
    /// Longest length of each of the two question rankings, which are cut separately.
    /// </summary>
    private const int HardestCount = 10;

    /// <summary>
    /// Goes into the style element without encoding, so it must stay free of "&lt;" and "&amp;" or
    /// the page stops being well-formed XML.
    /// </summary>
    private const string Style = """
        body { font-family: "Noto Sans CJK SC", "Source Han Sans SC", "PingFang SC", "Microsoft YaHei", sans-serif; margin: 24px; color: #222; background: #fafafa; }
        h1 { font-size: 22px; } h2 { font-size: 17px; margin: 8px 0; } h3 { font-size: 14px; margin: 12px 0 4px; }
        form { display: flex; gap: 12px; align-items: end; flex-wrap: wrap; }
        label { display: flex; flex-direction: column; font-size: 13px; gap: 2px; }
        .summary { color: #555; } .empty { color: #888; font-style: italic; } .exports { font-size: 13px; }
        .reading { color: #333; font-size: 14px; margin: 4px 0 10px; }
        .error { color: #a00; font-weight: bold; }
        svg.chart text { font-size: 12px; fill: #333; }
        svg.chart text.tick { fill: #666; font-size: 11px; }
        svg.chart text.unit { fill: #555; font-style: italic; }
        svg.chart line.grid { stroke: #e4e4e4; stroke-width: 1; }
        svg.chart line.axis { stroke: #888; stroke-width: 1; }
        table.data { border-collapse: collapse; font-size: 13px; margin: 6px 0 12px; }
        table.data th, table.data td { border-bottom: 1px solid #e4e4e4; padding: 3px 10px; text-align: left; }
        table.data td.number { text-align: right; font-variant-numeric: tabular-nums; }
        section { background: #fff; border: 1px solid #ddd; border-radius: 6px; padding: 8px 16px 16px; margin-bottom: 16px; }
        """;

    /// <summary>
    /// The key is only passed on, to the form and the export links, so that following either keeps
    /// it in the request.
    /// </summary>
    public static string Render(AnalyticsReport report, AnalyticsFilter filter, string? key, PageText text)
    {
        var html = Begin(text);
        WriteFilters(html, report.Channels, filter, key, text);
        // The data attributes hold the bare counts, so a tool can read them without parsing the
        // translated sentence beside them.
        html.Append(Invariant($"<p class=\"summary\" data-events=\"{report.EventCount}\" data-installs=\"{report.InstallCount}\">"))
            .Append(Encode(text.Format(text.Summary, report.EventCount, report.InstallCount))).Append("</p>\n");
        WriteExports(html, filter, key, text);

        Funnel(html, report, text);
        Retention(html, report, text);
        Days(html, report, text);
        PlayTime(html, report, text);
        Hardest(html, report, text);
        Tips(html, report, text);
        Stamina(html, report, text);
        Collections(html, report, text);
        return End(html);
    }

    /// <summary>The same page frame around one message, for refused requests.</summary>
    public static string Message(string message, PageText? text = null)
    {
        // Falls back to Chinese, the same default that PageText.For gives when no language is
        // asked for.
        var html = Begin(text ?? PageText.Zh);
        html.Append("<p class=\"error\">").Append(Encode(message)).Append("</p>\n");
        return End(html);
    }

    /// <summary>
    /// Draws the funnel as bars and as a table from the same rows. The reading takes the last row
    /// as the last level, so it depends on the report listing levels in order.
    /// </summary>
    private static void Funnel(StringBuilder html, AnalyticsReport report, PageText text)
    {
        var reading = string.Empty;
        if (report.Funnel.Count > 0)
        {
            var last = report.Funnel[^1];
            // Rows without a drop are left out, since they have no previous level to compare with.
            // Of drops 0.1, 0.35 and 0.2 the row with 0.35 is chosen; on a tie the earlier row
            // wins. With no such row the result is null, which the pattern below also turns away.
            var worst = report.Funnel.Where(f => f.DropFromPrevious is not null).MaxBy(f => f.DropFromPrevious);
            // A largest drop of zero or less would make the sentence about a loss untrue, so the
            // shorter text is used then.
            reading = worst is { DropFromPrevious: > 0 }
                ? text.Format(text.FunnelReading, Pct(last.ShareOfInstalls), last.Level, worst.Level, Pct(worst.DropFromPrevious!.Value))
                : text.Format(text.FunnelReadingNoDrop, Pct(last.ShareOfInstalls), last.Level);
        }

        Section(html, "funnel", text.FunnelHeading, reading, h =>
        {
            // Both bars are percentages of all installs, so they share one axis. Completed is
            // divided by InstallCount here: 45 of 120 gives 37.5. The share is capped at 100, and
            // no installs gives 0 instead of a division by zero. The table's completion rate is a
            // separate figure, taken from the report.
            SvgBarChart.Write(h, "funnel", text.FunnelHeading,
                [new("reached", text.Reached, "#4e79a7"), new("completed", text.Completed, "#59a14f")],
                [.. report.Funnel.Select(f => new ChartGroup(f.Level, text.Format(text.Level, f.Level),
                    [Round(f.ShareOfInstalls * 100), Round(report.InstallCount > 0 ? Math.Min(1, (double)f.Completed / report.InstallCount) * 100 : 0)]))],
                text.Percent, text.NoEvents, "0.#");
            // The cells show rounded text but carry the unrounded number. A level without a drop
            // gets a dash and no number, which keeps it apart from a drop of 0%.
            HtmlTable.Write(h, "funnel",
                [text.LevelColumn, text.Entered, text.ShareOfInstalls, text.DropFromPrevious, text.CompletedColumn, text.CompletionRate],
                report.Funnel.Select(f => (f.Level, (IReadOnlyList<TableCell>)
                [
                    new("level", f.Level),
                    new("entered", Count(f.Entered), f.Entered),
                    new("share", Pct(f.ShareOfInstalls), f.ShareOfInstalls),
                    f.DropFromPrevious is { } drop ? new("drop", Pct(drop), drop) : new("drop", "—"),
                    new("completed", Count(f.Completed), f.Completed),
                    new("completion", Pct(f.CompletionRate), f.CompletionRate),
                ])),
                text.NoEvents);
        });
    }

    /// <summary>
    /// One row per install day, with the share of its installs that came back. The reading covers
    /// day 1 only.
    /// </summary>
    private static void Retention(StringBuilder html, AnalyticsReport report, PageText text)
    {
        // Only install days with a day-1 figure count, and the test for installs keeps the
        // division below from dividing by zero.
        var due = report.Retention.Where(r => r.Day1 is not null && r.Installs > 0).ToList();
        // The average is taken over days, not players, so a small day weighs as much as a large
        // one: 10 of 50 and 3 of 5 give 20% and 60%, hence 40%, where pooling the players would
        // give 23.6%. If rows exist but none is due, the text says so; with no rows at all the
        // reading stays empty.
        var reading = due.Count > 0
            ? text.Format(text.RetentionReading, due.Count, Pct(due.Average(r => (double)r.Day1!.Value / r.Installs)))
            : report.Retention.Count > 0 ? text.RetentionNotYet : string.Empty;
        Section(html, "retention", text.RetentionHeading, reading, h => HtmlTable.Write(h, "retention",
            [text.InstallDay, text.Installs, text.Day1, text.Day7, text.Day30],
            report.Retention.Select(r => (r.InstallDay, (IReadOnlyList<TableCell>)
            [
                new("day", r.InstallDay),
                new("installs", Count(r.Installs), r.Installs),
                Returned("d1", r.Day1, r.Installs, text),
                Returned("d7", r.Day7, r.Installs, text),
                Returned("d30", r.Day30, r.Installs, text),
            ])),
            text.NoEvents));
    }

    /// <summary>
    /// Builds a retention cell such as "25% (12)" for 12 of 48, with 0.25 as its number.
    /// </summary>
    private static TableCell Returned(string key, long? returned, long installs, PageText text)
    {
        // Null means there is no figure yet and shows as text without a number. A returned count
        // of 0 is a real result and shows as "0% (0)".
        if (returned is not { } n || installs == 0)
        {
            return new TableCell(key, text.NotYet);
        }

        var share = (double)n / installs;
        return new TableCell(key, Invariant($"{Pct(share)} ({n})"), share);
    }

    /// <summary>
    /// Plots two lines over the same days. Labels and both value lists are read from report.Days in
    /// the same order, so position i means the same day in all three.
    /// </summary>
    private static void Days(StringBuilder html, AnalyticsReport report, PageText text)
    {
        // The first of several equally busy days is named. No days gives null, and so no reading.
        var peak = report.Days.MaxBy(d => d.Active);
        var reading = peak is not null ? text.Format(text.DaysReading, peak.Day, peak.Active) : string.Empty;
        Section(html, "days", text.DaysHeading, reading, h => SvgLineChart.Write(h, "days", text.DaysHeading,
            [new("installs", text.NewInstalls, "#4e79a7"), new("active", text.ActivePlayers, "#f28e2b")],
            [.. report.Days.Select(d => d.Day)],
            [[.. report.Days.Select(d => (double)d.Installs)], [.. report.Days.Select(d => (double)d.Active)]],
            text.Players, text.NoEvents));
    }

    /// <summary>
    /// Median and 90th percentile side by side for each level. The label adds how many finishes the
    /// figures rest on, as in "Level 3 (37×)", so a reader can judge a level with few of them.
    /// </summary>
    private static void PlayTime(StringBuilder html, AnalyticsReport report, PageText text)
    {
        var longest = report.PlayTime.MaxBy(p => p.MedianMinutes);
        var reading = longest is not null ? text.Format(text.PlayTimeReading, longest.Level, Number(longest.MedianMinutes)) : string.Empty;
        Section(html, "playtime", text.PlayTimeHeading, reading, h => SvgBarChart.Write(h, "playtime", text.PlayTimeHeading,
            [new("median", text.Median, "#edc948"), new("p90", text.P90, "#b07aa1")],
            [.. report.PlayTime.Select(p => new ChartGroup(p.Level, Invariant($"{text.Format(text.Level, p.Level)} ({p.Finishes}×)"), [p.MedianMinutes, p.P90Minutes]))],
            text.Minutes, text.NoEvents));
    }

    /// <summary>
    /// Ranks the questions twice, by wrong taps and by tips per player, and shows both tables in
    /// one section. The reading speaks of the first ranking only.
    /// </summary>
    private static void Hardest(StringBuilder html, AnalyticsReport report, PageText text)
    {
        // Questions nobody played are left out. Equal rates are ordered by question ID, compared
        // ordinally, so the same report gives the same order and the same cut at ten on any
        // server.
        var byWrong = report.Questions.Where(q => q.Players > 0).OrderByDescending(q => q.WrongPerPlayer).ThenBy(q => q.Question, StringComparer.Ordinal).Take(HardestCount).ToList();
        // Also asks for at least one tip, so this table can be shorter than the other, or empty,
        // while questions were played.
        var byTips = report.Questions.Where(q => q.Players > 0 && q.Tips > 0).OrderByDescending(q => q.TipsPerPlayer).ThenBy(q => q.Question, StringComparer.Ordinal).Take(HardestCount).ToList();
        // A question without a text is named by its ID in the sentence; the tables leave the text
        // cell blank, because the ID has its own column.
        var reading = byWrong.Count > 0 ? text.Format(text.HardestReading, byWrong[0].Question, byWrong[0].Text ?? byWrong[0].Question, Number(byWrong[0].WrongPerPlayer)) : string.Empty;
        Section(html, "hardest", text.HardestHeading, reading, h =>
        {
            // Each table has its own name, which ends up in its data-table attribute and tells the
            // two apart within the section.
            h.Append("<h3>").Append(Encode(text.ByWrongTaps)).Append("</h3>\n");
            HtmlTable.Write(h, "hardest-wrong", [text.Rank, text.Question, text.QuestionText, text.WrongPerPlayer, text.WrongTaps, text.Players],
                byWrong.Select((q, i) => (q.Question, (IReadOnlyList<TableCell>)
                [
                    new("rank", Count(i + 1)), new("question", q.Question), new("text", q.Text ?? string.Empty),
                    new("per-player", Number(q.WrongPerPlayer), q.WrongPerPlayer), new("wrong", Count(q.Wrong), q.Wrong), new("players", Count(q.Players), q.Players),
                ])),
                text.NoEvents);
            h.Append("<h3>").Append(Encode(text.ByTips)).Append("</h3>\n");
            HtmlTable.Write(h, "hardest-tips", [text.Rank, text.Question, text.QuestionText, text.TipsPerPlayer, text.TipsUsed, text.Players],
                byTips.Select((q, i) => (q.Question, (IReadOnlyList<TableCell>)
                [
                    new("rank", Count(i + 1)), new("question", q.Question), new("text", q.Text ?? string.Empty),
                    new("per-player", Number(q.TipsPerPlayer), q.TipsPerPlayer), new("tips", Count(q.Tips), q.Tips), new("players", Count(q.Players), q.Players),
                ])),
                text.NoEvents);
        });
    }

    /// <summary>
    /// Tips used per level. The reading gives the sum over all levels and the level with the most,
    /// the first one on a tie.
    /// </summary>
    private static void Tips(StringBuilder html, AnalyticsReport report, PageText text)
    {
        var most = report.Tips.MaxBy(t => t.Count);
        var reading = most is not null ? text.Format(text.TipsReading, report.Tips.Sum(t => t.Count), most.Label, most.Count) : string.Empty;
        Section(html, "tips", text.TipsHeading, reading, h => SvgBarChart.Write(h, "tips", text.TipsHeading, [new("tips", text.Tips, "#b07aa1")],
            [.. report.Tips.Select(t => new ChartGroup(t.Label, text.Format(text.Level, t.Label), [t.Count]))], text.Tips, text.NoEvents, "0"));
    }

    /// <summary>
    /// The labels are shown as the report gives them, without the "Level" wording the tips chart
    /// adds. A total of zero leaves the reading out.
    /// </summary>
    private static void Stamina(StringBuilder html, AnalyticsReport report, PageText text)
    {
        var total = report.StaminaVideos.Sum(s => s.Count);
        Section(html, "stamina", text.StaminaHeading, total > 0 ? text.Format(text.StaminaReading, total) : string.Empty, h => SvgBarChart.Write(h, "stamina", text.StaminaHeading,
            [new("videos", text.Videos, "#76b7b2")], [.. report.StaminaVideos.Select(s => new ChartGroup(s.Label, s.Label, [s.Count]))], text.Videos, text.NoEvents, "0"));
    }

    /// <summary>
    /// The reading names the level with the lowest average among levels that had players; one
    /// without players would otherwise win with nothing behind its figure. The chart still shows
    /// every level in the report.
    /// </summary>
    private static void Collections(StringBuilder html, AnalyticsReport report, PageText text)
    {
        var fewest = report.Collections.Where(c => c.Players > 0).MinBy(c => c.FoundPerPlayer);
        var reading = fewest is not null ? text.Format(text.CollectionsReading, fewest.Level, Number(fewest.FoundPerPlayer)) : string.Empty;
        Section(html, "collections", text.CollectionsHeading, reading, h => SvgBarChart.Write(h, "collections", text.CollectionsHeading,
            [new("per-player", text.FoundPerPlayer, "#9c755f")],
            [.. report.Collections.Select(c => new ChartGroup(c.Level, text.Format(text.CollectionsLabel, c.Level, c.InLevel), [c.FoundPerPlayer]))],
            text.FoundPerPlayer, text.NoEvents));
    }

    /// <summary>
    /// Opens html, head and body, and leaves body open for End. Empty elements are closed with
    /// "/&gt;" because the page must also parse as XML. Culture is appended as it is, so it must
    /// stay a plain language tag.
    /// </summary>
    private static StringBuilder Begin(PageText text) =>
        new StringBuilder()
            .Append("<!DOCTYPE html>\n<html xmlns=\"http://www.w3.org/1999/xhtml\" lang=\"").Append(text.Culture).Append("\">\n<head>\n<meta charset=\"utf-8\" />\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\" />\n")
            .Append("<title>").Append(Encode(text.Title)).Append("</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n<h1>")
            .Append(Encode(text.Title)).Append("</h1>\n");

    /// <summary>
    /// Closes what Begin opened, so nothing may be appended after it.
    /// </summary>
    private static string End(StringBuilder html) => html.Append("</body>\n</html>\n").ToString();

    /// <summary>
    /// Writes the form that reloads the page with other filters. A GET form replaces the whole
    /// query string with its own fields, so language and key must travel as hidden inputs or they
    /// would be lost on submit.
    /// </summary>
    private static void WriteFilters(StringBuilder html, IReadOnlyList<string> channels, AnalyticsFilter filter, string? key, PageText text)
    {
        html.Append("<form method=\"get\">\n<label>").Append(Encode(text.Channel)).Append("<select name=\"channel\">");
        html.Append("<option value=\"\">").Append(Encode(text.AllChannels)).Append("</option>");
        // The chosen channel is added to the known ones, so it stays selectable when the report
        // does not list it: channels a and b with filter c give a, b, c. OfType drops the null of
        // an unset filter, and Distinct removes the repeat when the channel was listed already.
        foreach (var channel in channels.Append(filter.Channel).OfType<string>().Distinct(StringComparer.Ordinal))
        {
            // With no channel filter no option matches, and the browser shows the first one, all
            // channels.
            var selected = channel == filter.Channel ? " selected=\"selected\"" : string.Empty;
            html.Append("<option value=\"").Append(Encode(channel)).Append('"').Append(selected).Append('>').Append(Encode(channel)).Append("</option>");
        }

        html.Append("</select></label>\n");
        html.Append("<label>").Append(Encode(text.From)).Append("<input type=\"date\" name=\"from\" value=\"").Append(filter.From is { } f ? AnalyticsFilter.Format(f) : string.Empty).Append("\" /></label>\n");
        html.Append("<label>").Append(Encode(text.To)).Append("<input type=\"date\" name=\"to\" value=\"").Append(filter.To is { } t ? AnalyticsFilter.Format(t) : string.Empty).Append("\" /></label>\n");
        // Chinese is what a missing lang value means, so only another language needs the field.
        if (text.Culture != PageText.Chinese)
        {
            html.Append("<input type=\"hidden\" name=\"lang\" value=\"").Append(Encode(text.Culture)).Append("\" />\n");
        }

        if (!string.IsNullOrEmpty(key))
        {
            html.Append("<input type=\"hidden\" name=\"key\" value=\"").Append(Encode(key)).Append("\" />\n");
        }

        html.Append("<button type=\"submit\">").Append(Encode(text.Show)).Append("</button>\n</form>\n");
    }

    /// <summary>
    /// Links to the downloads with the filter now in force, so an exported file is asked for with
    /// the same filter as the page.
    /// </summary>
    private static void WriteExports(StringBuilder html, AnalyticsFilter filter, string? key, PageText text)
    {
        var query = AnalyticsFilter.Query(filter, key);
        html.Append("<p class=\"exports\">").Append(Encode(text.Exports));
        foreach (var (path, label) in new[] { ("analytics/export.csv", "CSV"), ("analytics/export.json", "JSON"), ("analytics/report.json", "JSON (charts)") })
        {
            // The query is encoded for the attribute, where a bare "&" would break the XML; the
            // browser decodes it before following the link.
            html.Append(" <a href=\"/").Append(path).Append(Encode(query)).Append("\">").Append(label).Append("</a>");
        }

        html.Append("</p>\n");
    }

    /// <summary>
    /// Frames one chart: heading, reading if there is one, then whatever body appends. The callback
    /// runs at once on the same builder, so its output lands inside the section. The id is not
    /// encoded and must be a plain literal, as the callers here pass.
    /// </summary>
    private static void Section(StringBuilder html, string id, string heading, string reading, Action<StringBuilder> body)
    {
        html.Append("<section id=\"").Append(id).Append("\">\n<h2>").Append(Encode(heading)).Append("</h2>\n");
        if (reading.Length > 0)
        {
            html.Append("<p class=\"reading\">").Append(Encode(reading)).Append("</p>\n");
        }

        body(html);
        html.Append("</section>\n");
    }

    private static double Round(double value) => Math.Round(value, 1);

    /// <summary>
    /// Takes a share, not a percentage: 0.375 gives "37.5%" and 1 gives "100%".
    /// </summary>
    private static string Pct(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// At most two decimals, without trailing zeros: 2.50 becomes "2.5" and 3 becomes "3".
    /// </summary>
    private static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Count(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fits both element text and quoted attributes. The default encoder writes Chinese characters
    /// as numeric references, which browsers show as the characters themselves.
    /// </summary>
    private static string Encode(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>
    /// An interpolated string would otherwise format its numbers in the server's culture. Taking a
    /// FormattableString delays that step until the culture is given here.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
