/*
 * Appends an SVG chart to the caller's StringBuilder from top to bottom: legend, gridlines with
 * tick labels, axis, then one block of bars per group. The total size is worked out before any
 * drawing, because the opening tag needs it. ChartAxis is set up from the largest value, and its
 * Scale places both ticks and bar ends, so the bars can be read against the gridlines. With no
 * groups, an encoded paragraph takes the place of the SVG.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Tessamoor.Services.Analytics.Page;

/// <summary>One series of a chart: its key (for the markup), its label and its colour.</summary>
internal sealed record ChartSeries(string Key, string Label, string Colour);

/// <summary>One row of a bar chart: a key (for the markup), a label and one value per series.</summary>
internal sealed record ChartGroup(string Key, string Label, IReadOnlyList<double> Values);

/// <summary>
/// A horizontal grouped bar chart as inline SVG, with a value axis, gridlines and the unit under it. Every bar
/// carries its chart, group, series and value as data attributes and a title, so the figures can be read off the
/// page as well as seen.
/// </summary>
internal static class SvgBarChart
{
    /// <summary>
    /// From left to right the chart is labels, bars, then room for the figure printed after a bar:
    /// 220 + 480 + 80 = 780 units wide.
    /// </summary>
    private const int LabelWidth = 220;
    private const int BarAreaWidth = 480;
    private const int ValueWidth = 80;
    private const int BarHeight = 14;
    private const int BarGap = 2;
    private const int GroupGap = 10;
    /// <summary>
    /// SvgLegend's colour boxes end at y 16 and the gridlines start at 20, so this height must
    /// leave room for both.
    /// </summary>
    private const int LegendHeight = 24;
    /// <summary>
    /// Holds the tick labels, 14 below the axis line, and the unit, 30 below it.
    /// </summary>
    private const int AxisHeight = 36;

    public static void Write(
        StringBuilder html, string chart, string title, IReadOnlyList<ChartSeries> series, IReadOnlyList<ChartGroup> groups, string unit, string empty, string valueFormat = "0.##")
    {
        var enc = HtmlEncoder.Default;
        if (groups.Count == 0)
        {
            html.Append("<p class=\"empty\">").Append(enc.Encode(empty)).Append("</p>\n");
            return;
        }

        // Max throws on an empty sequence, so groups that carry no values fall back to 0.
        var axis = ChartAxis.For(groups.SelectMany(g => g.Values).DefaultIfEmpty(0).Max());
        // The gap after the last bar is taken off: two series give 2 * 16 - 2 = 30. Three such
        // groups then need 3 * (30 + 10) = 120, and a height of 24 + 120 + 36 = 180.
        var groupHeight = (series.Count * (BarHeight + BarGap)) - BarGap;
        var plotHeight = groups.Count * (groupHeight + GroupGap);
        var height = LegendHeight + plotHeight + AxisHeight;
        var width = LabelWidth + BarAreaWidth + ValueWidth;
        html.Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"chart\" data-chart=\"{enc.Encode(chart)}\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"{enc.Encode(title)}\">\n"));
        SvgLegend.Write(html, series, LabelWidth);

        var axisY = LegendHeight + plotHeight;
        foreach (var tick in axis.Ticks())
        {
            var x = LabelWidth + axis.Scale(tick, BarAreaWidth);
            html.Append(Invariant($"<line class=\"grid\" x1=\"{x:0.#}\" y1=\"{LegendHeight - 4}\" x2=\"{x:0.#}\" y2=\"{axisY}\" />"));
            html.Append(Invariant($"<text class=\"tick\" x=\"{x:0.#}\" y=\"{axisY + 14}\" text-anchor=\"middle\">{tick.ToString(valueFormat, CultureInfo.InvariantCulture)}</text>\n"));
        }

        html.Append(Invariant($"<line class=\"axis\" x1=\"{LabelWidth}\" y1=\"{axisY}\" x2=\"{LabelWidth + BarAreaWidth}\" y2=\"{axisY}\" />"));
        html.Append(Invariant($"<text class=\"unit\" x=\"{LabelWidth + (BarAreaWidth / 2)}\" y=\"{axisY + 30}\" text-anchor=\"middle\">{enc.Encode(unit)}</text>\n"));

        var y = LegendHeight;
        foreach (var group in groups)
        {
            html.Append(Invariant($"<text x=\"{LabelWidth - 8}\" y=\"{y + (groupHeight / 2) + 4}\" text-anchor=\"end\" class=\"label\">{enc.Encode(group.Label)}</text>\n"));
            for (var i = 0; i < series.Count; i++)
            {
                // A group with fewer values than there are series gets zeros for the rest.
                var value = i < group.Values.Count ? group.Values[i] : 0;
                // A positive value too small to show still gets one unit of width, which tells it
                // apart from zero.
                var barWidth = Math.Max(value > 0 ? 1 : 0, Math.Round(axis.Scale(value, BarAreaWidth), 1));
                var barY = y + (i * (BarHeight + BarGap));
                var text = value.ToString(valueFormat, CultureInfo.InvariantCulture);
                // The attribute keeps the full value while the visible text is rounded: with the
                // default format, 0.1234 is shown as 0.12.
                var data = value.ToString("R", CultureInfo.InvariantCulture);
                html.Append(Invariant(
                    $"<rect class=\"bar\" data-chart=\"{enc.Encode(chart)}\" data-group=\"{enc.Encode(group.Key)}\" data-series=\"{enc.Encode(series[i].Key)}\" data-value=\"{data}\" x=\"{LabelWidth}\" y=\"{barY}\" width=\"{barWidth}\" height=\"{BarHeight}\" fill=\"{enc.Encode(series[i].Colour)}\">"));
                html.Append(Invariant($"<title>{enc.Encode(group.Label)}, {enc.Encode(series[i].Label)}: {text}</title></rect>"));
                html.Append(Invariant($"<text x=\"{LabelWidth + barWidth + 4}\" y=\"{barY + BarHeight - 3}\" class=\"value\">{text}</text>\n"));
            }

            y += groupHeight + GroupGap;
        }

        html.Append("</svg>\n");
    }

    /// <summary>
    /// A server culture with a decimal comma would otherwise write widths such as 12,5, which SVG
    /// does not read as one number.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
