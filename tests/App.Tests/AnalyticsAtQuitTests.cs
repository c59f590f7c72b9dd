using System.Text.Json;
using System.Text.RegularExpressions;
using Tessamoor.Services.Faults;

namespace Tessamoor.App.Tests;

/// <summary>The program closing with analytics events not yet sent: they go up as it closes, or wait for the next start.</summary>
public sealed partial class AnalyticsAtQuitTests
{
    [Fact]
    public async Task Events_the_services_refused_until_now_are_sent_as_the_game_closes()
    {
        await using var world = await StartupWorld.StartAsync(remoteRoot: StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        var data = Path.Combine(world.DataFolder, "program");
        world.Services.Faults[ServiceEndpoint.AnalyticsEvents] = FaultMode.Fail;
        using var game = GameProcess.Start("--headless", "--accept-agreement", "--frames", "1000000", "--server", world.Services.BaseAddress.ToString(), "--data-dir", data);
        Assert.True(await game.WaitForOutputAsync("Analytics events not sent yet, retrying in 5 s", TimeSpan.FromSeconds(60)), game.Output);

        // The next try is seconds away: only the send at quit can take the events now.
        world.Services.Faults[ServiceEndpoint.AnalyticsEvents] = FaultMode.None;
        game.Signal("TERM");

        Assert.Equal(0, await game.WaitForExitAsync(TimeSpan.FromMinutes(1)));
        Assert.Contains("analytics events sent as the game closed", game.Output, StringComparison.Ordinal);
        Assert.Equal(0, Unsent(data));
        Assert.Equal(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Length, await StoredEvents(world));
    }

    [Fact]
    public async Task Events_a_silent_server_does_not_take_at_quit_are_kept_and_sent_at_the_next_start()
    {
        await using var world = await StartupWorld.StartAsync(remoteRoot: StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        var data = Path.Combine(world.DataFolder, "program");
        world.Services.Faults[ServiceEndpoint.AnalyticsEvents] = FaultMode.Hang;
        using (var game = GameProcess.Start("--headless", "--accept-agreement", "--frames", "1000000", "--server", world.Services.BaseAddress.ToString(), "--data-dir", data))
        {
            // Events are recorded from the end of the local start-up on; the upload that takes them hangs.
            Assert.True(await game.WaitForOutputAsync("SceneInfoManager initialize done", TimeSpan.FromSeconds(60)), game.Output);
            game.Signal("TERM");

            // The wait is bounded: the program ends although the request never gets an answer.
            Assert.Equal(0, await game.WaitForExitAsync(TimeSpan.FromMinutes(1)));
            Assert.Contains("they are kept and sent at the next start", game.Output, StringComparison.Ordinal);
        }

        Assert.True(Unsent(data) > 0);
        Assert.Equal(0, await StoredEvents(world));

        world.Services.Faults[ServiceEndpoint.AnalyticsEvents] = FaultMode.None;
        var (code, output) = await GameProcess.RunAsync("--headless", "--until", "ready", "--accept-agreement", "--server", world.Services.BaseAddress.ToString(), "--data-dir", data);

        Assert.True(code == 0, output);
        Assert.Equal(0, Unsent(data));
        Assert.Equal(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Length, await StoredEvents(world));
    }

    // What the outbox has not yet seen taken, against the event file's length.
    private static long Unsent(string data)
    {
        var events = new FileInfo(Path.Combine(data, "analytics.jsonl"));
        Assert.True(events.Exists, "no analytics events were recorded");
        var outbox = Path.Combine(data, "analytics-outbox.json");
        if (!File.Exists(outbox))
            return events.Length;
        using var state = JsonDocument.Parse(File.ReadAllText(outbox));
        return events.Length - state.RootElement.GetProperty("Sent").GetInt64();
    }

    private static async Task<int> StoredEvents(StartupWorld world)
    {
        using var http = new HttpClient { BaseAddress = world.Services.BaseAddress };
        var totals = Totals().Match(await http.GetStringAsync("analytics"));
        return totals.Success ? int.Parse(totals.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    [GeneratedRegex("data-events=\"(\\d+)\"")]
    private static partial Regex Totals();
}
