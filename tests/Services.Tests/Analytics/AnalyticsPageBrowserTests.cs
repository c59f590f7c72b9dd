using Microsoft.Playwright;
using StbImageSharp;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>
/// The page in a real Chromium over generated players: the funnel's percentages, the retention table and the
/// hardest questions read off the rendered page match the figures reckoned from the events; the filter form works;
/// nothing is fetched from elsewhere.
/// </summary>
public sealed class AnalyticsPageBrowserTests(SyntheticFixture fixture) : IClassFixture<SyntheticFixture>
{
    [ChromiumFact]
    public async Task The_charts_render_in_chromium_and_the_channel_filter_redraws_them()
    {
        var profile = Path.Combine(Path.GetTempPath(), "tessamoor-chromium-" + Guid.NewGuid().ToString("N"));
        using var playwright = await Playwright.CreateAsync();
        // Playwright starts the browser headless and without its sandbox; the rest keeps it off the network.
        await using var browser = await playwright.Chromium.LaunchPersistentContextAsync(profile, new BrowserTypeLaunchPersistentContextOptions
        {
            ExecutablePath = Chromium.Path,
            Headless = true,
            Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run"],
            ViewportSize = new ViewportSize { Width = 900, Height = 1400 },
        });
        try
        {
            var page = browser.Pages.Count > 0 ? browser.Pages[0] : await browser.NewPageAsync();
            var requests = new List<string>();
            page.Request += (_, request) => requests.Add(request.Url);
            var baseAddress = fixture.Client.BaseAddress!;

            var response = await page.GotoAsync(new Uri(baseAddress, "analytics").ToString());
            var charts = await page.Locator("svg.chart").CountAsync();
            var funnel = await page.Locator("svg[data-chart=funnel]").BoundingBoxAsync();
            var expected = fixture.Expected;
            var shares = await CellTextsAsync(page, "funnel", "share");
            var drops = await CellTextsAsync(page, "funnel", "drop");
            var dayOne = await CellTextsAsync(page, "retention", "d1");
            var hardest = await page.Locator("table[data-table=hardest-wrong] tbody tr").EvaluateAllAsync<string[]>("rows => rows.map(r => r.dataset.row)");
            var hardestText = await page.Locator("table[data-table=hardest-wrong] tbody tr").First.Locator("td[data-col=text]").InnerTextAsync();
            var firstBar = await page.Locator("rect.bar[data-chart=funnel]").First.BoundingBoxAsync();
            var shot = await page.Locator("#funnel").ScreenshotAsync();
            if (Environment.GetEnvironmentVariable("TESSAMOOR_PAGE_SHOT") is { Length: > 0 } keep)
            {
                // The README's picture: the English page, which needs no Chinese font on the machine that takes it.
                await page.GotoAsync(new Uri(baseAddress, "analytics?lang=en").ToString());
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = keep, FullPage = true });
                await page.GotoAsync(new Uri(baseAddress, "analytics").ToString());
            }

            Assert.Equal(expected.FunnelLevels.Select(l => Percent(expected.Share(l))), shares);
            Assert.Equal(
                expected.FunnelLevels.Select((l, i) => i == 0 ? "—" : Percent(1 - ((double)expected.Entered(l) / expected.Entered(expected.FunnelLevels[i - 1])))),
                drops);
            Assert.Equal(
                expected.InstallDays.Select(d => expected.Retention(d, 1) is { } r ? Percent(r) : "未到"),
                dayOne.Select(t => t.Split(' ')[0]));
            Assert.Equal(expected.HardestByWrongTaps(10).Select(h => h.Question), hardest);
            Assert.False(string.IsNullOrWhiteSpace(hardestText));

            await page.SelectOptionAsync("select[name=channel]", "HUAWEI");
            // Waiting is armed before the click, so a quick answer cannot slip past it.
            var filtered = page.WaitForURLAsync("**channel=HUAWEI**", new PageWaitForURLOptions { WaitUntil = WaitUntilState.DOMContentLoaded, Timeout = 60_000 });
            await page.ClickAsync("button[type=submit]");
            await filtered;
            var summary = await page.Locator(".summary").GetAttributeAsync("data-events");

            Assert.Equal(200, response!.Status);
            Assert.Equal(6, charts);
            Assert.True(funnel is { Width: > 300, Height: > 50 }, "the funnel chart has no size");
            Assert.True(firstBar is { Width: > 0 }, "the first bar has no width");
            AssertNotBlank(shot);
            Assert.Equal(fixture.Events.Count(e => e.Channel == "HUAWEI").ToString(System.Globalization.CultureInfo.InvariantCulture), summary);
            Assert.All(requests, url => Assert.StartsWith(baseAddress.GetLeftPart(UriPartial.Authority), url, StringComparison.Ordinal));
        }
        finally
        {
            await browser.CloseAsync();
            Directory.Delete(profile, recursive: true);
        }
    }

    private static async Task<string[]> CellTextsAsync(IPage page, string table, string column) =>
        [.. (await page.Locator($"table[data-table={table}] td[data-col={column}]").AllInnerTextsAsync()).Select(x => x.Trim())];

    // As the page writes a share: percent with at most one decimal.
    private static string Percent(double share) => (share * 100).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static void AssertNotBlank(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        // Background, text and the three series colours at least.
        Assert.True(colours.Count >= 5, $"the screenshot has only {colours.Count} colours");
    }
}
