/*
 * Talks to the analytics endpoints as a client would and turns the page back into numbers. Event
 * and Batch build the JSON, PostAsync and SendAsync upload it, and FiguresAsync fetches the page
 * and hands its markup to PageFigures.Parse. The figures come from data attributes, so tests
 * depend on those names and not on the layout or on how numbers are formatted. Paths are relative,
 * so the HttpClient needs a base address.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using System.Xml;
using System.Xml.Linq;

namespace Tessamoor.Services.Tests.Support;

/// <summary>Builds event batches as the game sends them and reads the figures off the analytics page.</summary>
public sealed class AnalyticsClient(HttpClient http)
{
    public const string InstallA = "0123456789abcdef0123456789abcdef";
    public const string InstallB = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// The defaults make a complete event, so a test names only what it is about. The default time
    /// is noon at UTC+8, well away from a change of day.
    /// </summary>
    public static JsonObject Event(string name, string batchId, string installId = InstallA, object? parameters = null, string channel = "TAPTAP", string? time = "2026-05-15T04:00:00Z")
    {
        var e = new JsonObject
        {
            ["batchId"] = batchId,
            ["installId"] = installId,
            ["name"] = name,
            ["channel"] = channel,
        };
        // Null leaves the field out altogether, which is different from sending a JSON null.
        if (time is not null)
        {
            e["time"] = time;
        }

        if (parameters is not null)
        {
            // Serialising and parsing again turns an anonymous object such as new { level = "lv01"
            // } into a JSON node that can be attached here.
            e["parameters"] = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(parameters));
        }

        return e;
    }

    /// <summary>
    /// A JSON node can have only one parent, so an event object goes into one batch only; to send a
    /// batch twice, reuse the returned string.
    /// </summary>
    public static string Batch(params JsonObject[] events) => new JsonArray([.. events]).ToJsonString();

    public Task<(HttpStatusCode Status, string Body)> PostAsync(string json, string mediaType = "application/json") =>
        SendAsync(new StringContent(json, Encoding.UTF8, mediaType));

    /// <summary>
    /// Takes ready-made content, for tests that need their own headers or body. The body is read
    /// before the response is disposed.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpContent content)
    {
        using var response = await http.PostAsync("analytics/events", content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, string Body)> PageAsync(string query = "", string? key = null)
    {
        // The query is appended as it stands, so it must bring its own question mark and any
        // escaping.
        using var request = new HttpRequestMessage(HttpMethod.Get, "analytics" + query);
        if (key is not null)
        {
            request.Headers.Add("X-Analytics-Key", key);
        }

        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The page's figures: (chart, group, series) to value, from the bars' data attributes.</summary>
    public async Task<PageFigures> FiguresAsync(string query = "", string? key = null)
    {
        var (status, body) = await PageAsync(query, key);
        Assert.Equal(HttpStatusCode.OK, status);
        return PageFigures.Parse(body);
    }

    /// <summary>
    /// StringContent adds a charset to its content type; replacing the header sends plain
    /// application/json without one.
    /// </summary>
    public static StringContent Json(string text)
    {
        var content = new StringContent(text, Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }
}

/// <summary>What the page shows, read from its markup as XML.</summary>
public sealed record PageFigures(
    long Events,
    long Installs,
    IReadOnlyDictionary<(string Chart, string Group, string Series), double> Bars,
    IReadOnlyDictionary<(string Table, string Row, string Column), (string Text, double? Value)> Cells,
    XDocument Page)
{
    /// <summary>
    /// The default reader settings throw on a DOCTYPE, so it is ignored here. The rest must be
    /// well-formed XML: an unclosed tag makes the load throw and the test fail.
    /// </summary>
    public static XDocument ParseXml(string html)
    {
        using var reader = XmlReader.Create(new StringReader(html), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        return XDocument.Load(reader);
    }

    public static PageFigures Parse(string html)
    {
        var page = ParseXml(html);
        // Throws unless exactly one element has summary as its whole class attribute.
        var summary = page.Descendants().Single(e => e.Attribute("class")?.Value == "summary");
        // ToDictionary throws on a repeated key, so two bars or points with the same chart, group
        // and series fail the parse instead of hiding one another.
        var bars = page.Descendants()
            .Where(e => e.Name.LocalName is "rect" or "circle" && e.Attribute("class")?.Value is "bar" or "point")
            .ToDictionary(
                e => (e.Attribute("data-chart")!.Value, e.Attribute("data-group")!.Value, e.Attribute("data-series")!.Value),
                e => double.Parse(e.Attribute("data-value")!.Value, System.Globalization.CultureInfo.InvariantCulture));
        // The table name comes from the nearest enclosing table and the row name from the cell's
        // direct parent. A cell without data-value keeps its text and gets a null number, which
        // Cell then reports as missing.
        var cells = page.Descendants()
            .Where(e => e.Name.LocalName == "td" && e.Attribute("data-col") is not null)
            .ToDictionary(
                e => (e.Ancestors().First(a => a.Name.LocalName == "table").Attribute("data-table")!.Value, e.Parent!.Attribute("data-row")!.Value, e.Attribute("data-col")!.Value),
                e => (e.Value, e.Attribute("data-value") is { } v ? double.Parse(v.Value, System.Globalization.CultureInfo.InvariantCulture) : (double?)null));
        return new PageFigures(
            long.Parse(summary.Attribute("data-events")!.Value, System.Globalization.CultureInfo.InvariantCulture),
            long.Parse(summary.Attribute("data-installs")!.Value, System.Globalization.CultureInfo.InvariantCulture),
            bars,
            cells,
            page);
    }

    /// <summary>The number behind a table cell.</summary>
    public double Cell(string table, string row, string column) =>
        Cells.TryGetValue((table, row, column), out var cell) && cell.Value is { } value
            ? value
            : throw new KeyNotFoundException($"No number in {table}/{row}/{column}; cells: {string.Join(", ", Cells.Keys)}");

    /// <summary>What a table cell shows.</summary>
    public string CellText(string table, string row, string column) =>
        Cells.TryGetValue((table, row, column), out var cell) ? cell.Text : throw new KeyNotFoundException($"No cell {table}/{row}/{column}");

    /// <summary>The rows of a table, in page order.</summary>
    public IReadOnlyList<string> Rows(string table) =>
        [.. Page.Descendants().Where(e => e.Name.LocalName == "table" && e.Attribute("data-table")?.Value == table)
            .SelectMany(t => t.Descendants().Where(e => e.Name.LocalName == "tr" && e.Attribute("data-row") is not null))
            .Select(e => e.Attribute("data-row")!.Value)];

    /// <summary>
    /// Throws instead of returning zero for a missing bar, and lists the keys that were found, so a
    /// misspelt name shows up in the failure message.
    /// </summary>
    public double Bar(string chart, string group, string series) =>
        Bars.TryGetValue((chart, group, series), out var value) ? value : throw new KeyNotFoundException($"No bar {chart}/{group}/{series}; bars: {string.Join(", ", Bars.Keys)}");
}
