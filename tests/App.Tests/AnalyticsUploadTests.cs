using System.Text.RegularExpressions;
using UmengAnalytics = Tessamoor.Game.Services.Analytics.Umeng.Analytics;

namespace Tessamoor.App.Tests;

/// <summary>The program as started: the front-page events reach the embedded services and show on their page.</summary>
public sealed partial class AnalyticsUploadTests
{
    [Fact]
    public async Task The_front_page_events_of_a_first_run_show_on_the_services_analytics_page()
    {
        await using var world = await StartupWorld.StartAsync(remoteRoot: StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.AcceptAgreement();
        world.Until(() => world.ReadySignShown, "the ready sign");
        world.Tap(world.Manager._startPanelInfo.PanelRoot!);

        world.Until(() => UmengAnalytics.BatchesUploaded >= 1 && File.ReadAllLines(Path.Combine(world.DataFolder, "analytics.jsonl")).Length >= 3 && Unsent(world) == 0, "the events uploaded");
        using var http = new HttpClient { BaseAddress = world.Services.BaseAddress };
        var page = await http.GetStringAsync("analytics");

        var totals = Totals().Match(page);
        Assert.True(totals.Success, "no totals on the page");
        // The front page's two events and the tutorial level's first entry, from one install.
        Assert.Equal("3", totals.Groups[1].Value);
        Assert.Equal("1", totals.Groups[2].Value);
        Assert.True(File.Exists(Path.Combine(world.DataFolder, "services", "analytics.db")));
    }

    // What the outbox has sent, against the file's length.
    private static long Unsent(StartupWorld world)
    {
        var events = new FileInfo(Path.Combine(world.DataFolder, "analytics.jsonl"));
        var outbox = Path.Combine(world.DataFolder, "analytics-outbox.json");
        if (!events.Exists || !File.Exists(outbox))
        {
            return long.MaxValue;
        }

        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(outbox));
        return events.Length - state.RootElement.GetProperty("Sent").GetInt64();
    }

    [GeneratedRegex("data-events=\"(\\d+)\" data-installs=\"(\\d+)\"")]
    private static partial Regex Totals();
}
