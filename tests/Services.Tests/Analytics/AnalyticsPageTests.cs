/*
 * Checks the analytics page's numbers, order, filters, error answers and encoding by parsing the
 * HTML the service returns. The nested Fixture starts the services once for the class and posts
 * the fixture batches; the tests then only read, which lets them share one store and run in any
 * order. A test that posted events would shift the totals of the others. The encoding test needs
 * no server data, as it renders a hand-made report directly.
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
    private readonly AnalyticsClient _client = new(fixture.Client);

    [Fact]
    public async Task Every_chart_shows_the_figures_of_all_channels_and_days()
    {
        var page = await _client.FiguresAsync();

        Assert.Equal(AnalyticsFixtureData.EventCount, page.Events);
        Assert.Equal(2, page.Installs);
        // Entered, completed and next for level 1, then for level 2. Only A sent a Next event, and
        // only for level 1; level 2 still has a bar for it, at 0.
        Assert.Equal(
            [2, 2, 1, 1, 1, 0],
            new[] { ("1", "entered"), ("1", "completed"), ("1", "next"), ("2", "entered"), ("2", "completed"), ("2", "next") }
                .Select(x => page.Bar("funnel", "Level " + x.Item1, x.Item2)));
        Assert.Equal(2, page.Bar("taps", "1_1_1", "right"));
        // Two wrong taps by A and one by B.
        Assert.Equal(3, page.Bar("taps", "1_1_1", "wrong"));
        Assert.Equal(1, page.Bar("taps", "1_1_2", "right"));
        Assert.Equal(0, page.Bar("taps", "1_1_2", "wrong"));
        Assert.Equal(1, page.Bar("taps", "2_1_1", "right"));
        Assert.Equal(3, page.Bar("tips", "Level 1", "tips"));
        // The tips chart has no group for a level without tips, whereas the taps chart above shows
        // a zero for 1_1_2.
        Assert.False(page.Bars.ContainsKey(("tips", "Level 2", "tips")));
        Assert.Equal(2, page.Bar("stamina", "2026-05-15", "videos"));
        // B's events carry 16:30 UTC on the 15th, so this bar exists only if days are cut in China
        // time.
        Assert.Equal(1, page.Bar("stamina", "2026-05-16", "videos"));
        // The mean of A's 3 and B's 5 minutes; the 2× in the label matches these two reports.
        Assert.Equal(4, page.Bar("playtime", "Level 1 (2×)", "minutes"));
        Assert.Equal(6.5, page.Bar("playtime", "Level 2 (1×)", "minutes"));
    }

    [Fact]
    public async Task Groups_are_in_level_and_question_order()
    {
        var page = await _client.FiguresAsync();

        var funnelGroups = page.Bars.Keys.Where(k => k.Chart == "funnel").Select(k => k.Group).Distinct();
        var tapGroups = page.Bars.Keys.Where(k => k.Chart == "taps").Select(k => k.Group).Distinct();

        // Distinct keeps the first occurrence of each group and the comparison is ordered, so a
        // group out of place in Keys fails the test.
        Assert.Equal(["Level 1", "Level 2"], funnelGroups);
        Assert.Equal(["1_1_1", "1_1_2", "2_1_1"], tapGroups);
    }

    /// <summary>
    /// A's two batches make 16 events on TAPTAP on the 15th, B's one makes 8 on HUAWEI on the 16th.
    /// Both day limits include their own day, an empty channel means no filter, and filters
    /// combine: TAPTAP from the 16th leaves nothing.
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
        // Falls back to 0 where the bar is absent, as in the last case, which has no funnel groups
        // at all.
        Assert.Equal(levelOneEntered, page.Bars.GetValueOrDefault(("funnel", "Level 1", "entered")));
        Assert.Equal(levelsInFunnel, page.Bars.Keys.Where(k => k.Chart == "funnel").Select(k => k.Group).Distinct().Count());
    }

    /// <summary>
    /// In order: a wrong date format, a day that does not exist, a range that ends before it
    /// starts, markup as a channel, and a channel given twice.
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
        // Single also demands that there is exactly one error element.
        var message = PageFigures.ParseXml(body).Descendants().Single(e => e.Attribute("class")?.Value == "error").Value;
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.DoesNotContain("<script>", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_page_loads_nothing_from_elsewhere_and_forbids_scripts()
    {
        // Uses the plain HTTP client, because the headers are checked as well as the body.
        using var response = await fixture.Client.GetAsync("analytics");
        var body = await response.Content.ReadAsStringAsync();
        var page = PageFigures.ParseXml(body);

        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.DoesNotContain(page.Descendants(), e => e.Name.LocalName is "script" or "link" or "img" or "iframe");
        // The W3C address is an XML namespace name, which a browser does not fetch, so it is taken
        // out before the search.
        Assert.DoesNotContain("http://", body.Replace("http://www.w3.org/", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Equal(5, page.Descendants().Count(e => e.Name.LocalName == "svg"));
        Assert.Contains(page.Descendants(), e => e.Name.LocalName == "option" && e.Value == "HUAWEI");
    }

    [Fact]
    public void Texts_put_into_the_page_are_encoded()
    {
        // Holds the characters that matter in element text and in attribute values: angle
        // brackets, both quotes and the ampersand.
        const string evil = "<script>alert(1)</script>\"'&";
        var report = new AnalyticsReport(1, 1, [evil], [new FunnelRow(evil, 1, 0, 0)], [new TapRow(evil, 1, 1)], [new CountRow(evil, 1)], [new CountRow(evil, 1)], [new PlayTimeRow(evil, 1, 2)]);

        var html = AnalyticsPage.Render(report, new AnalyticsFilter(), evil);
        var page = PageFigures.ParseXml(html);

        // Searched without the closing bracket and in any case, so a tag with attributes or
        // capitals is found too.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        // Parsing undoes the encoding, so equality shows that the text came through whole and was
        // not stripped.
        Assert.Contains(page.Descendants(), e => e.Name.LocalName == "option" && e.Value == evil);
        Assert.Contains(page.Descendants(), e => e.Name.LocalName == "input" && e.Attribute("value")?.Value == evil);
        Assert.Contains(page.Descendants(), e => e.Attribute("data-group")?.Value == evil);
    }

    public sealed class Fixture : IAsyncLifetime
    {
        private RunningServices? _services;

        /// <summary>
        /// Holds a plain client until InitializeAsync replaces it, so the property is not null
        /// before that.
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
                // A refused batch stops the fixture here with the service's answer, instead of
                // showing up later as wrong figures.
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
