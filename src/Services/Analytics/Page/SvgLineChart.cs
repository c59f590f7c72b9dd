/*
 * Draws one polyline per series over evenly spaced days, then a circle with a title on each point.
 * Write fixes the plot area first, takes the value axis from the largest value of the whole set,
 * and lets SvgLegend fill the band above the plot. The local function X gives the horizontal place
 * of a day for labels, lines and circles alike, and ChartAxis.Scale gives the height, so the three
 * stay aligned. With no days, an encoded paragraph is written instead.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Tessamoor.Services.Analytics.Page;

/// <summary>
/// Series over days as lines on inline SVG, with a value axis, horizontal gridlines and day labels. Every point
/// carries its chart, day, series and value as data attributes.
/// </summary>
internal static class SvgLineChart
{
    private const int Left = 56;
    private const int PlotWidth = 680;
    private const int Right = 24;
    private const int Top = 28;
    private const int PlotHeight = 220;
    private const int Bottom = 52;
    /// <summary>
    /// An upper bound for the step between labels, not a target: see the worked count where the
    /// step is reckoned.
    /// </summary>
    private const int MaxDayLabels = 10;

    /// <summary>
    /// The values are indexed by series first and by day second. There must be a list for each
    /// series with an entry for each day, since a shorter one throws.
    /// </summary>
    public static void Write(
        StringBuilder html, string chart, string title, IReadOnlyList<ChartSeries> series, IReadOnlyList<string> days, IReadOnlyList<IReadOnlyList<double>> values, string unit, string empty)
    {
        var enc = HtmlEncoder.Default;
        if (days.Count == 0)
        {
            html.Append("<p class=\"empty\">").Append(enc.Encode(empty)).Append("</p>\n");
            return;
        }

        var axis = ChartAxis.For(values.SelectMany(v => v).DefaultIfEmpty(0).Max());
        var width = Left + PlotWidth + Right;
        var height = Top + PlotHeight + Bottom;
        var baseY = Top + PlotHeight;
        html.Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"chart\" data-chart=\"{enc.Encode(chart)}\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"{enc.Encode(title)}\">\n"));
        SvgLegend.Write(html, series, Left);

        foreach (var tick in axis.Ticks())
        {
            // SVG counts y downwards, so heights are taken from the baseline at 28 + 220 = 248: a
            // scaled height of 55 lands at y 193.
            var y = baseY - axis.Scale(tick, PlotHeight);
            html.Append(Invariant($"<line class=\"grid\" x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{Left + PlotWidth}\" y2=\"{y:0.#}\" />"));
            html.Append(Invariant($"<text class=\"tick\" x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">{tick.ToString("0.##", CultureInfo.InvariantCulture)}</text>\n"));
        }

        html.Append(Invariant($"<line class=\"axis\" x1=\"{Left}\" y1=\"{baseY}\" x2=\"{Left + PlotWidth}\" y2=\"{baseY}\" />"));
        html.Append(Invariant($"<line class=\"axis\" x1=\"{Left}\" y1=\"{Top}\" x2=\"{Left}\" y2=\"{baseY}\" />\n"));
        // The first day sits on the left edge and the last on the right: three days fall at 56,
        // 396 and 736. A single day goes in the middle, as the general formula would divide by
        // zero.
        double X(int i) => days.Count == 1 ? Left + (PlotWidth / 2.0) : Left + (i * PlotWidth / (double)(days.Count - 1));

        // Rounding up keeps the count within the limit: 25 days give a step of 3 and labels on 9
        // days, while 10 days or fewer are all labelled.
        var every = Math.Max(1, (int)Math.Ceiling(days.Count / (double)MaxDayLabels));
        for (var i = 0; i < days.Count; i += every)
        {
            // Drops the first five characters, the year and its dash in a year-first day, to keep
            // labels narrow. A day text shorter than five characters throws.
            html.Append(Invariant($"<text class=\"tick\" x=\"{X(i):0.#}\" y=\"{baseY + 16}\" text-anchor=\"middle\">{enc.Encode(days[i][5..])}</text>\n"));
        }

        html.Append(Invariant($"<text class=\"unit\" x=\"{Left + (PlotWidth / 2)}\" y=\"{baseY + 40}\" text-anchor=\"middle\">{enc.Encode(unit)}</text>\n"));

        for (var s = 0; s < series.Count; s++)
        {
            var points = string.Join(' ', days.Select((_, i) => Invariant($"{X(i):0.#},{baseY - axis.Scale(values[s][i], PlotHeight):0.#}")));
            html.Append(Invariant($"<polyline class=\"line\" fill=\"none\" stroke=\"{enc.Encode(series[s].Colour)}\" stroke-width=\"2\" points=\"{points}\" />\n"));
            for (var i = 0; i < days.Count; i++)
            {
                var value = values[s][i];
                html.Append(Invariant(
                    $"<circle class=\"point\" data-chart=\"{enc.Encode(chart)}\" data-group=\"{enc.Encode(days[i])}\" data-series=\"{enc.Encode(series[s].Key)}\" data-value=\"{value.ToString("R", CultureInfo.InvariantCulture)}\" cx=\"{X(i):0.#}\" cy=\"{baseY - axis.Scale(value, PlotHeight):0.#}\" r=\"3\" fill=\"{enc.Encode(series[s].Colour)}\">"));
                html.Append(Invariant($"<title>{enc.Encode(days[i])}, {enc.Encode(series[s].Label)}: {value.ToString("0.##", CultureInfo.InvariantCulture)}</title></circle>\n"));
            }
        }

        html.Append("</svg>\n");
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
