using Tessamoor.Contracts.Analytics;
using System.Text.Json;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Services.Analytics.Umeng;
using UmengAnalytics = Tessamoor.Game.Services.Analytics.Umeng.Analytics;

namespace Tessamoor.Game.Tests.Services.Analytics;

/// <summary>Events from the game's facade through the adapter into the stand-in's file in the data folder.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private const AnalyticsBackends Custom = GameAnalysisManager.KEY_CUSTOM;
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test a folder of its own
    /// and no lines left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _game = new();
    private readonly CaptureSink _log = new();

    /// <summary>
    /// The field initialisers have already built the GameHost here, and no frame has run yet. The
    /// path must be set before the first Step, because that is when the adapter starts.
    /// </summary>
    public AnalyticsTests()
    {
        Application.PersistentDataPath = _folder;
    }

    /// <summary>
    /// The host goes before its folder is deleted, and the static path is cleared so that it no
    /// longer names a deleted folder. A test that wrote nothing may have no folder, hence the
    /// check.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
        Application.PersistentDataPath = string.Empty;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task Events_are_written_to_the_data_folder_with_their_parameters_as_text()
    {
        _game.Step();

        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.QuestionFinished("X", 2, 3), new Dictionary<string, object> { [AnalyticsEvents.DurationKey] = 12.5f });
        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.RewardStrength);
        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.LevelClickRight, new Dictionary<string, object> { [AnalyticsEvents.QuestionKey] = AnalyticsEvents.QuestionId(7, 1, 2) });
        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.LevelStart, new Dictionary<string, object> { [AnalyticsEvents.LevelKey] = 7 });
        var lines = await WrittenLines();

        Assert.Equal(Path.Combine(_folder, "analytics.jsonl"), UmengAnalytics.FilePath);
        // Comparing raw JSON pins the quotes: the float 12.5f must arrive as the string "12.5" and
        // the integer 7 as "7". An event sent without parameters has no "attributes" property,
        // which the projection below turns into "none". The order of the lines must be the order
        // of sending.
        Assert.Equal(
            [
                ("KVRM_Level_Question_X_2_3", "{\"duration\":\"12.5\"}"),
                ("KVRM_Reward_Strength", "none"),
                ("KVRM_Level_ClickRight", "{\"question\":\"7_1_2\"}"),
                ("KVRM-Levelact_start", "{\"level\":\"7\"}"),
            ],
            lines.Select(l => (l.GetProperty("event").GetString(), l.TryGetProperty("attributes", out var a) ? a.GetRawText() : "none")));
        Assert.All(lines, l => Assert.Equal(GameAnalysisManager.CHANNEL, l.GetProperty("channel").GetString()));
        Assert.Equal(4, _log.Messages(LogLevel.Info).Count(m => m == "Umeng Event Send"));
    }

    [Theory]
    [InlineData(GameAnalysisManager.KEY_CUSTOM, true)]
    [InlineData(GameAnalysisManager.KEY_CUSTOM | GameAnalysisManager.KEY_UMENG, true)]
    [InlineData(GameAnalysisManager.KEY_UMENG, false)]
    [InlineData(GameAnalysisManager.KEY_UMENG | GameAnalysisManager.KEY_ADJUST | GameAnalysisManager.KEY_FIREBASE | GameAnalysisManager.KEY_REYUN, false)]
    public async Task Only_events_meant_for_the_custom_back_end_reach_the_sdk(AnalyticsBackends type, bool recorded)
    {
        _game.Step();

        GameAnalysisManager.SendEvent(type, AnalyticsEvents.LevelNext, new Dictionary<string, object> { [AnalyticsEvents.LevelKey] = 1 });

        Assert.Equal(recorded ? 1 : 0, (await WrittenLines()).Count);
    }

    /// <summary>
    /// The first event is sent before any Step, when the adapter is not yet started. It must not be
    /// queued and written later, so the second event is the sole line.
    /// </summary>
    [Fact]
    public async Task Events_sent_before_the_adapter_starts_are_dropped()
    {
        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.StartFrontPage);
        _game.Step();
        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.StartClickFrontPage);

        var lines = await WrittenLines();

        Assert.Equal([AnalyticsEvents.StartClickFrontPage], lines.Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public async Task A_throwing_subscriber_never_reaches_the_caller_and_is_logged()
    {
        _game.Step();
        // Added after the Step, so the adapter is already running. The single line checked at the
        // end shows that the exception did not cost the event its place in the file.
        GameAnalysisManager.OnEventSend += (_, _, _) => throw new InvalidOperationException("broken back-end");

        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.RewardLevelTip, new Dictionary<string, object> { [AnalyticsEvents.LevelKey] = 2 });

        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Exception is InvalidOperationException);
        Assert.Single(await WrittenLines());
    }

    [Fact]
    public async Task The_file_holds_neither_the_app_key_nor_anything_of_the_device()
    {
        // A recognisable model name, set before the adapter starts, so that a copy taken at
        // start-up would show in the file too.
        Application.DeviceModel = "Workstation-Of-Someone";
        _game.Step();

        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.ActLevelCollection, new Dictionary<string, object> { [AnalyticsEvents.CollectionKey] = 4 });
        // The parsed lines are not needed; the call waits for the write, so the raw text read next
        // is complete.
        await WrittenLines();
        var text = await File.ReadAllTextAsync(UmengAnalytics.FilePath!);

        Assert.DoesNotContain(GameSettings.Current.Analytics.AppKey, text, StringComparison.Ordinal);
        Assert.DoesNotContain("Workstation", text, StringComparison.Ordinal);
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(GameSettings.Current.Analytics.AppKey, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_an_address_nothing_is_posted_and_no_install_id_is_made()
    {
        var transport = new RecordingHandler();
        UmengAnalytics.Http = new HttpService(transport);
        _game.Step();

        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.RewardCollection, new Dictionary<string, object> { [AnalyticsEvents.CollectionKey] = 3 });
        Assert.Single(await WrittenLines());
        // Thirty frames of one second each give an upload time to begin, so the empty request list
        // means more than a check made too early.
        _game.StepFrames(30, 1f);

        Assert.Empty(transport.Requests);
        Assert.False(File.Exists(Path.Combine(_folder, "analytics-install-id")));
    }

    [Fact]
    public async Task Recorded_events_carry_the_time_only_once_the_server_clock_is_known()
    {
        _game.Step();

        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.RewardStrength);
        var line = Assert.Single(await WrittenLines());

        // No stats in this test: the server's time was never asked for, so no device time stands in for it.
        Assert.False(line.TryGetProperty("time", out _));
    }

    private async Task<string?> WrittenFile()
    {
        await UmengAnalytics.WhenWritten;
        return UmengAnalytics.FilePath;
    }

    /// <summary>
    /// Gives an empty list when there is no path or no file, so "nothing recorded" can be checked
    /// as a count of 0. A line that is not JSON throws and fails the test.
    /// </summary>
    private async Task<List<JsonElement>> WrittenLines()
    {
        var path = await WrittenFile();
        if (path is null || !File.Exists(path))
        {
            return [];
        }

        var lines = await File.ReadAllLinesAsync(path);
        // Clone detaches the element from its JsonDocument, so it can be used after the document
        // is gone.
        return [.. lines.Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }
}
