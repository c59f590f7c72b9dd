/*
 * Turns a finished report, and the filter it was made with, into one complete HTML string, or puts
 * a single message into the same frame. Render opens the document with Begin, appends the filter
 * form, the totals line and the chart sections, and lets End close it and return the text. The
 * helpers append to one shared StringBuilder, so the order of the calls is the order on the page.
 * Section writes a frame and then runs a callback, which hands the same builder to
 * SvgBarChart.Write.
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
    /// Goes into the style element unencoded, so a less-than sign or an ampersand here would stop
    /// the page from being well-formed XML. The classes empty, chart and legend are set by
    /// SvgBarChart; renaming one means changing both.
    /// </summary>
    private const string Style = """
        body { font-family: sans-serif; margin: 24px; color: #222; background: #fafafa; }
        h1 { font-size: 22px; } h2 { font-size: 17px; margin-top: 28px; }
        form { display: flex; gap: 12px; align-items: end; flex-wrap: wrap; }
        label { display: flex; flex-direction: column; font-size: 13px; gap: 2px; }
        .summary { color: #555; } .empty { color: #888; font-style: italic; }
        .error { color: #a00; font-weight: bold; }
        svg.chart text { font-size: 12px; fill: #333; }
        svg.chart text.legend { font-size: 12px; }
        section { background: #fff; border: 1px solid #ddd; border-radius: 6px; padding: 8px 16px 16px; margin-bottom: 16px; }
        """;

    /// <summary>
    /// Bars find their series by position, so this order must match the values Render lists for
    /// each level: Entered, Completed, Next.
    /// </summary>
    private static readonly ChartSeries[] FunnelSeries =
    [
        new("entered", "Entered", "#4e79a7"),
        new("completed", "Completed", "#59a14f"),
        new("next", "Next level", "#f28e2b"),
    ];

    /// <summary>
    /// Same rule as for the funnel: right before wrong, as in the values Render passes for each
    /// question.
    /// </summary>
    private static readonly ChartSeries[] TapSeries = [new("right", "Right", "#59a14f"), new("wrong", "Wrong", "#e15759")];

    /// <summary>
    /// The figures are drawn as the report gives them; the filter only refills the form here and
    /// narrows nothing. A null or empty key leaves the hidden key field out.
    /// </summary>
    public static string Render(AnalyticsReport report, AnalyticsFilter filter, string? key)
    {
        var html = Begin();
        WriteFilters(html, report.Channels, filter, key);
        html.Append(Invariant($"<p class=\"summary\" data-events=\"{report.EventCount}\" data-installs=\"{report.InstallCount}\">{report.EventCount} events from {report.InstallCount} installs.</p>\n"));

        // A level "3" with 10, 7 and 5 installs becomes the group "Level 3" with three bars. The
        // format "0" prints whole numbers, as these are counts.
        Section(html, "funnel", "Level funnel (installs)", h => SvgBarChart.Write(h, "funnel", "Level funnel", FunnelSeries,
            [.. report.Funnel.Select(f => new ChartGroup("Level " + f.Level, [f.Entered, f.Completed, f.Next]))], "0"));
        Section(html, "taps", "Right and wrong taps per question", h => SvgBarChart.Write(h, "taps", "Taps per question", TapSeries,
            [.. report.Taps.Select(t => new ChartGroup(t.Question, [t.Right, t.Wrong]))], "0"));
        Section(html, "tips", "Tips used per level", h => SvgBarChart.Write(h, "tips", "Tips per level", [new("tips", "Tips", "#b07aa1")],
            [.. report.Tips.Select(t => new ChartGroup("Level " + t.Label, [t.Count]))], "0"));
        // Summed from the same rows that are drawn, so the heading and the bars agree under any
        // filter.
        var videos = report.StaminaVideos.Sum(s => s.Count);
        Section(html, "stamina", Invariant($"Stamina videos watched ({videos} in all)"), h => SvgBarChart.Write(h, "stamina", "Stamina videos per day", [new("videos", "Videos", "#76b7b2")],
            [.. report.StaminaVideos.Select(s => new ChartGroup(s.Label, [s.Count]))], "0"));
        // Without a format argument the chart uses its default of up to two decimals, since means
        // are seldom whole: 2.5 stays 2.5. The label carries the number of finishes behind the
        // mean, as in "Level 3 (12×)".
        Section(html, "playtime", "Mean play time per level (minutes)", h => SvgBarChart.Write(h, "playtime", "Play time per level", [new("minutes", "Minutes", "#edc948")],
            [.. report.PlayTime.Select(p => new ChartGroup(Invariant($"Level {p.Level} ({p.Finishes}×)"), [p.AverageMinutes]))]));
        return End(html);
    }

    /// <summary>The same page frame around one message, for refused requests.</summary>
    public static string Message(string message)
    {
        var html = Begin();
        html.Append("<p class=\"error\">").Append(HtmlEncoder.Default.Encode(message)).Append("</p>\n");
        return End(html);
    }

    /// <summary>
    /// Leaves the body and html elements open, so a caller must finish with End. The meta elements
    /// close themselves to keep the markup valid as XML.
    /// </summary>
    private static StringBuilder Begin() =>
        new StringBuilder()
            .Append("<!DOCTYPE html>\n<html xmlns=\"http://www.w3.org/1999/xhtml\" lang=\"en\">\n<head>\n<meta charset=\"utf-8\" />\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\" />\n")
            .Append("<title>Tessamoor analytics</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n<h1>Tessamoor analytics</h1>\n");

    private static string End(StringBuilder html) => html.Append("</body>\n</html>\n").ToString();

    /// <summary>
    /// The form has no action, so it submits to the page's own address, and with GET the fields
    /// below become the whole new query string.
    /// </summary>
    private static void WriteFilters(StringBuilder html, IReadOnlyList<string> channels, AnalyticsFilter filter, string? key)
    {
        var enc = HtmlEncoder.Default;
        html.Append("<form method=\"get\">\n<label>Channel<select name=\"channel\">");
        html.Append("<option value=\"\">All channels</option>");
        // The filter's channel is added to the stored ones so that a chosen channel without events
        // stays in the list. OfType drops it when it is null, and Distinct when it is there
        // already: "beta" and "web" with the filter "web" give two options, with the filter "old"
        // three.
        foreach (var channel in channels.Append(filter.Channel).OfType<string>().Distinct(StringComparer.Ordinal))
        {
            // With no channel in the filter nothing matches, and the browser falls back to the
            // first option, "All channels".
            var selected = channel == filter.Channel ? " selected=\"selected\"" : string.Empty;
            html.Append("<option value=\"").Append(enc.Encode(channel)).Append('"').Append(selected).Append('>').Append(enc.Encode(channel)).Append("</option>");
        }

        html.Append("</select></label>\n");
        // A bound that is not set leaves the field blank, and the browser then sends it as an
        // empty value instead of leaving it out.
        html.Append("<label>From<input type=\"date\" name=\"from\" value=\"").Append(filter.From is { } f ? AnalyticsFilter.Format(f) : string.Empty).Append("\" /></label>\n");
        html.Append("<label>To<input type=\"date\" name=\"to\" value=\"").Append(filter.To is { } t ? AnalyticsFilter.Format(t) : string.Empty).Append("\" /></label>\n");
        // Submitting a GET form replaces the query string, so without this field a page opened
        // with a key would lose it on the next "Show". The field's name has to equal
        // ReadKeyGate.QueryName.
        if (!string.IsNullOrEmpty(key))
        {
            html.Append("<input type=\"hidden\" name=\"key\" value=\"").Append(enc.Encode(key)).Append("\" />\n");
        }

        html.Append("<button type=\"submit\">Show</button>\n</form>\n");
    }

    /// <summary>
    /// Only the heading is encoded. The id is written as it is, so it must be a plain literal, and
    /// the callback must append complete elements, because the section is closed straight after it.
    /// </summary>
    private static void Section(StringBuilder html, string id, string heading, Action<StringBuilder> chart)
    {
        html.Append("<section id=\"").Append(id).Append("\">\n<h2>").Append(HtmlEncoder.Default.Encode(heading)).Append("</h2>\n");
        chart(html);
        html.Append("</section>\n");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting of the numbers until the culture is given.
    /// A plain string parameter would receive text already formatted in the current culture,
    /// perhaps with a decimal comma.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
