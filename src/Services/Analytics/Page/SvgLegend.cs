using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Tessamoor.Services.Analytics.Page;

/// <summary>The row of colour keys over a chart.</summary>
internal static class SvgLegend
{
    public static void Write(StringBuilder html, IReadOnlyList<ChartSeries> series, int left)
    {
        var enc = HtmlEncoder.Default;
        var x = left;
        foreach (var s in series)
        {
            html.Append(string.Create(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"4\" width=\"12\" height=\"12\" fill=\"{enc.Encode(s.Colour)}\" />"));
            html.Append(string.Create(CultureInfo.InvariantCulture, $"<text x=\"{x + 16}\" y=\"14\" class=\"legend\">{enc.Encode(s.Label)}</text>\n"));
            // Chinese characters are about twice as wide as Latin ones.
            x += 28 + s.Label.Sum(c => c > 0x2E80 ? 13 : 7);
        }
    }
}
