/*
 * Opens the analytics page in Chromium, against the services and data the fixture sets up, and
 * checks what takes a browser to see: that the charts have size and colour, that the form submits,
 * and which addresses are requested. The test measures the unfiltered page first, because
 * submitting the filter replaces it, then reads the event total of the filtered one. The
 * assertions follow once the browser work is done.
 */
using Microsoft.Playwright;
using StbImageSharp;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>The page in a real Chromium: the charts render, the filter form works, nothing is fetched from elsewhere.</summary>
public sealed class AnalyticsPageBrowserTests(AnalyticsPageTests.Fixture fixture) : IClassFixture<AnalyticsPageTests.Fixture>
{
    [ChromiumFact]
    public async Task The_charts_render_in_chromium_and_the_channel_filter_redraws_them()
    {
        // A new folder for each run, so no cache or cookies carry over and parallel runs do not
        // share a profile.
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
            // A persistent context can start with a page already open, which is then used.
            var page = browser.Pages.Count > 0 ? browser.Pages[0] : await browser.NewPageAsync();
            var requests = new List<string>();
            // Attached before the first navigation, so the request for the page itself is recorded
            // too.
            page.Request += (_, request) => requests.Add(request.Url);
            var baseAddress = fixture.Client.BaseAddress!;

            var response = await page.GotoAsync(new Uri(baseAddress, "analytics").ToString());
            var charts = await page.Locator("svg.chart").CountAsync();
            var bars = await page.Locator("rect.bar").CountAsync();
            var funnel = await page.Locator("svg[data-chart=funnel]").BoundingBoxAsync();
            var firstBar = await page.Locator("rect.bar[data-chart=funnel]").First.BoundingBoxAsync();
            var shot = await page.Locator("#funnel").ScreenshotAsync();
            // Unset and empty both fail the pattern, so the full screenshot is kept only when a
            // path is given.
            if (Environment.GetEnvironmentVariable("TESSAMOOR_PAGE_SHOT") is { Length: > 0 } keep)
            {
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = keep, FullPage = true });
            }

            await page.SelectOptionAsync("select[name=channel]", "HUAWEI");
            // Waiting is armed before the click, so a quick answer cannot slip past it.
            var filtered = page.WaitForURLAsync("**channel=HUAWEI**", new PageWaitForURLOptions { WaitUntil = WaitUntilState.DOMContentLoaded, Timeout = 60_000 });
            await page.ClickAsync("button[type=submit]");
            await filtered;
            var summary = await page.Locator(".summary").GetAttributeAsync("data-events");

            Assert.Equal(200, response!.Status);
            Assert.Equal(5, charts);
            // Funnel 2 levels × 3, taps 3 questions × 2, tips 1, stamina 2 days, play time 2
            // levels: 6 + 6 + 1 + 2 + 2 = 17, zero bars included.
            Assert.Equal(17, bars);
            // An invisible chart has no bounding box, and null fails this pattern as well.
            Assert.True(funnel is { Width: > 300, Height: > 50 }, "the funnel chart has no size");
            Assert.True(firstBar is { Width: > 0 }, "the first bar has no width");
            AssertNotBlank(shot);
            // The eight events of install B, the only ones on HUAWEI.
            Assert.Equal("8", summary);
            Assert.All(requests, url => Assert.StartsWith(baseAddress.GetLeftPart(UriPartial.Authority), url, StringComparison.Ordinal));
        }
        finally
        {
            // Closed before the delete, as a running browser keeps files in its profile open.
            await browser.CloseAsync();
            Directory.Delete(profile, recursive: true);
        }
    }

    private static void AssertNotBlank(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        // Three bytes make a pixel and are packed into one number, so 255, 128, 0 counts as the
        // colour 0xFF8000.
        for (var i = 0; i + 2 < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        // Background, text and the three series colours at least.
        Assert.True(colours.Count >= 5, $"the screenshot has only {colours.Count} colours");
    }
}
