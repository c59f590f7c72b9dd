/*
 * Checks the analytics page as served over HTTP against a small fixed set of events whose figures
 * can be reckoned by hand. The nested Fixture starts the services once, posts the batches and
 * hands its Client to the tests, which fetch the page, parse it as XML and read cells, bars and
 * rows by chart, group and column. The tests send no events themselves, so they can share one
 * store and run in any order. One test leaves the server out and renders a hand-made report, to
 * see how text is encoded.
 */
using System.Net;
using Tessamoor.Services.Analytics;
using Tessamoor.Services.Analytics.Page;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>The page's figures for the fixture data set, with and without filters.</summary>
public sealed class AnalyticsPageTests(AnalyticsPageTests.Fixture fixture) : IClassFixture<AnalyticsPageTests.Fixture>
{
    /// <summary>
    /// xUnit builds a new test class for each test, after the shared fixture has been initialized,
    /// so this wraps a client that already points at the running services.
    /// </summary>
    private readonly AnalyticsClient _client = new(fixture.Client);

    [Fact]
    public async Task Every_chart_shows_the_figures_of_all_channels_and_days()
    {
        var page = await _client.FiguresAsync();

        Assert.Equal(AnalyticsFixtureData.EventCount, page.Events);
        Assert.Equal(2, page.Installs);
        // Both installs reach level 1, one of them level 2: half of the installs, a drop of half from level 1.
        Assert.Equal([2, 1, 1, 0.5], new[] { ("1", "entered"), ("2", "entered"), ("1", "share"), ("2", "share") }.Select(c => page.Cell("funnel", c.Item1, c.Item2)));
        Assert.Equal(0.5, page.Cell("funnel", "2", "drop"));
        Assert.Equal("—", page.CellText("funnel", "1", "drop"));
        // Completion is measured against those who entered the level: its one player finished it,
        // 1 of 1.
        Assert.Equal(1, page.Cell("funnel", "2", "completion"));
        // Bars carry percentages where the share cells carry fractions, and both count against
        // installs: level 2 was completed by 1 of 2 installs, hence 50 here although its
        // completion is 1.
        Assert.Equal(100, page.Bar("funnel", "1", "reached"));
        Assert.Equal(50, page.Bar("funnel", "2", "completed"));
        // Three wrong taps on 1_1_1 by the two players of level 1.
        Assert.Equal(1.5, page.Cell("hardest-wrong", "1_1_1", "per-player"));
        Assert.Equal(3, page.Cell("hardest-wrong", "1_1_1", "wrong"));
        Assert.Equal(["1_1_1", "1_1_2", "2_1_1"], page.Rows("hardest-wrong"));
        Assert.Equal(3, page.Bar("tips", "1", "tips"));
        // A level without tips has no bar at all, so the key is missing rather than zero.
        Assert.False(page.Bars.ContainsKey(("tips", "2", "tips")));
        Assert.Equal(2, page.Bar("stamina", "2026-05-15", "videos"));
        Assert.Equal(1, page.Bar("stamina", "2026-05-16", "videos"));
        // Level 1 took 3 and 5 minutes: a median of 4 and a 90th percentile of 4.8.
        Assert.Equal(4, page.Bar("playtime", "1", "median"));
        // The percentile interpolates between the two times: 3 + 0.9 * (5 - 3) = 4.8. It is
        // compared to six decimals because the result is a rounded floating-point number.
        Assert.Equal(4.8, page.Bar("playtime", "1", "p90"), 6);
        Assert.Equal(6.5, page.Bar("playtime", "2", "median"));
        Assert.Equal([1, 1, 1, 1], new[] { ("2026-05-15", "installs"), ("2026-05-15", "active"), ("2026-05-16", "installs"), ("2026-05-16", "active") }.Select(p => page.Bar("days", p.Item1, p.Item2)));
        // The services' clock stands on 15 May: no cohort has reached its first day back yet.
        Assert.Equal("未到", page.CellText("retention", "2026-05-15", "d1"));
    }

    [Fact]
    public async Task Groups_are_in_level_and_question_order()
    {
        var page = await _client.FiguresAsync();

        // A level has several bars, such as reached and completed, so its group occurs more than
        // once among the keys; Distinct leaves one entry per level in the order of first
        // appearance.
        var funnelGroups = page.Bars.Keys.Where(k => k.Chart == "funnel").Select(k => k.Group).Distinct();

        Assert.Equal(["1", "2"], funnelGroups);
        Assert.Equal(["1", "2"], page.Rows("funnel"));
    }

    [Fact]
    public async Task Every_chart_has_an_axis_with_gridlines_and_a_unit_and_every_section_a_reading()
    {
        var (_, body) = await _client.PageAsync();
        // The elements are looked up by LocalName, so the checks do not depend on the XML
        // namespaces of the page and its charts.
        var page = PageFigures.ParseXml(body);

        var charts = page.Descendants().Where(e => e.Name.LocalName == "svg").ToList();
        Assert.All(charts, chart =>
        {
            Assert.True(chart.Descendants().Count(e => e.Attribute("class")?.Value == "grid") >= 2, $"{chart.Attribute("data-chart")?.Value} has no gridlines");
            Assert.Contains(chart.Descendants(), e => e.Attribute("class")?.Value == "axis");
            Assert.Contains(chart.Descendants(), e => e.Attribute("class")?.Value == "unit" && e.Value.Length > 0);
        });
        var sections = page.Descendants().Where(e => e.Name.LocalName == "section").ToList();
        Assert.Equal(8, sections.Count);
        // A section with nothing to show has a direct child of class "empty" and is excused from
        // having a reading.
        var withFigures = sections.Where(s => !s.Elements().Any(e => e.Attribute("class")?.Value == "empty")).ToList();
        // Assert.All passes on an empty list, so this count keeps the check below from succeeding
        // with nothing to look at.
        Assert.True(withFigures.Count >= 5, "too few sections with figures in the fixture");
        Assert.All(withFigures, s => Assert.Contains(s.Elements(), e => e.Attribute("class")?.Value == "reading" && e.Value.Length > 10));
    }

    [Fact]
    public async Task The_page_is_in_chinese_by_default_and_in_english_with_lang_en()
    {
        var (_, chinese) = await _client.PageAsync();
        var (_, english) = await _client.PageAsync("?lang=en");
        var (status, _) = await _client.PageAsync("?lang=fr");

        Assert.Equal("zh-CN", PageFigures.ParseXml(chinese).Root!.Attribute("lang")!.Value);
        // An element's Value includes the text of its descendants, so the search starts with the
        // text of the whole page; the heading may stand anywhere in it.
        Assert.Contains("关卡漏斗", PageFigures.ParseXml(chinese).Descendants().Select(e => e.Value).First(v => v.Contains("漏斗", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal("en", PageFigures.ParseXml(english).Root!.Attribute("lang")!.Value);
        Assert.Contains(PageFigures.ParseXml(english).Descendants(), e => e.Name.LocalName == "h2" && e.Value == "Level funnel");
        // The filter form keeps the language.
        Assert.Contains(PageFigures.ParseXml(english).Descendants(), e => e.Name.LocalName == "input" && e.Attribute("name")?.Value == "lang" && e.Attribute("value")?.Value == "en");
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    /// <summary>
    /// The numbers are events, installs entering level 1 and levels in the funnel. The two channels
    /// add up: 8 + 16 = 24, and an empty channel means no filter. Both day bounds are inclusive.
    /// TAPTAP's events lie on 15 May, so joining that channel with a start on 16 May leaves
    /// nothing, which shows that filters are combined and not applied as alternatives.
    /// </summary>
    [Theory]
    [InlineData("?channel=HUAWEI", 8, 1, 1)]
    [InlineData("?channel=TAPTAP", 16, 1, 2)]
    [InlineData("?from=2026-05-16", 8, 1, 1)]
    [InlineData("?to=2026-05-15", 16, 1, 2)]
    [InlineData("?from=2026-05-15&to=2026-05-16&channel=", 24, 2, 2)]
    [InlineData("?channel=TAPTAP&from=2026-05-16", 0, 0, 0)]
    public async Task Channel_and_day_filters_narrow_every_figure(string query, int events, int levelOneEntered, int levelsInFunnel)
    {
        var page = await _client.FiguresAsync(query);

        Assert.Equal(events, page.Events);
        // With no events left the funnel has no row for level 1, so a missing cell counts as 0.
        Assert.Equal(levelOneEntered, page.Cells.TryGetValue(("funnel", "1", "entered"), out var cell) ? cell.Value : 0);
        Assert.Equal(levelsInFunnel, page.Rows("funnel").Count);
    }

    /// <summary>
    /// In order: a day in the wrong format, a day that is not in the calendar, a range that ends
    /// before it starts, a channel that decodes to markup, and a channel given twice.
    /// </summary>
    [Theory]
    [InlineData("?from=15-05-2026")]
    [InlineData("?to=2026-02-30")]
    [InlineData("?from=2026-05-16&to=2026-05-15")]
    [InlineData("?channel=%3Cscript%3E")]
    [InlineData("?channel=A&channel=B")]
    public async Task Malformed_filters_get_400_with_a_page_that_says_why(string query)
    {
        var (status, body) = await _client.PageAsync(query);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // Single also demands that the page holds exactly one error message.
        var message = PageFigures.ParseXml(body).Descendants().Single(e => e.Attribute("class")?.Value == "error").Value;
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.DoesNotContain("<script>", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_page_loads_nothing_from_elsewhere_and_forbids_scripts()
    {
        using var response = await fixture.Client.GetAsync("analytics");
        var body = await response.Content.ReadAsStringAsync();
        var page = PageFigures.ParseXml(body);

        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.DoesNotContain(page.Descendants(), e => e.Name.LocalName is "script" or "link" or "img" or "iframe");
        Assert.DoesNotContain("http://", body.Replace("http://www.w3.org/", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Equal(5, page.Descendants().Count(e => e.Name.LocalName == "svg"));
        Assert.Contains(page.Descendants(), e => e.Name.LocalName == "option" && e.Value == "HUAWEI");
    }

    [Fact]
    public void Texts_put_into_the_page_are_encoded()
    {
        // Holds the characters that have a meaning in element text and in quoted attributes: angle
        // brackets, both quotes and the ampersand.
        const string evil = "<script>alert(1)</script>\"'&";
        var report = new AnalyticsReport(
            1, 1, [evil],
            [new FunnelRow(evil, 1, 0, 0, 1, null, 0)],
            [new RetentionRow("2026-05-15", 1, 0, null, null)],
            [new DayRow("2026-05-15", 1, 1)],
            [new PlayTimeRow(evil, 1, 2, 2)],
            [new QuestionRow(evil, evil, evil, 1, 1, 1, 1)],
            [new CountRow(evil, 1)],
            [new CountRow(evil, 1)],
            [new CollectionRow(evil, 1, 1, 1)]);

        var html = AnalyticsPage.Render(report, new AnalyticsFilter(), evil, PageText.Zh);
        var page = PageFigures.ParseXml(html);

        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        // Parsing undoes the encoding, so equality with the raw text shows that it was encoded
        // exactly once, neither cut nor encoded twice. The checks cover element text as well as
        // attribute values.
        Assert.Contains(page.Descendants(), e => e.Name.LocalName == "option" && e.Value == evil);
        Assert.Contains(page.Descendants(), e => e.Name.LocalName == "input" && e.Attribute("value")?.Value == evil);
        Assert.Contains(page.Descendants(), e => e.Attribute("data-group")?.Value == evil);
        Assert.Contains(page.Descendants(), e => e.Name.LocalName == "td" && e.Value == evil);
    }

    public sealed class Fixture : IAsyncLifetime
    {
        private RunningServices? _services;

        /// <summary>
        /// Set from construction on, so DisposeAsync has a client to dispose whether or not
        /// InitializeAsync came as far as replacing it.
        /// </summary>
        public HttpClient Client { get; private set; } = new();

        public async Task InitializeAsync()
        {
            (_services, _) = await TestServices.StartAsync();
            Client = TestServices.ClientFor(_services);
            var client = new AnalyticsClient(Client);
            foreach (var batch in AnalyticsFixtureData.Batches())
            {
                var (status, body) = await client.PostAsync(batch);
                // The answer's body is the failure message, so a refused batch shows the server's
                // reason here instead of as wrong figures in the tests.
                Assert.True(status == HttpStatusCode.OK, body);
            }
        }

        public async Task DisposeAsync()
        {
            Client.Dispose();
            if (_services is not null)
            {
                await _services.DisposeAsync();
            }
        }
    }
}
