/*
 * Follows events from the game's facade into analytics.jsonl, on in batches to locally hosted
 * services, and into the totals on their analytics page. StartGame and RestartServicesAsync
 * replace one side while its folder stays, which plays the part of a restart: what the new
 * instance knows comes from disk. Uploads advance while frames are stepped, so tests wait with
 * StepUntil on the batch counter, the idle flag or the outbox file. Handlers placed between the
 * two sides record the posted bodies or lose the answers, to show that a repeated batch is not
 * counted twice.
 */
using Tessamoor.Contracts.Analytics;
using Tessamoor.Game.Core;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Services.Analytics.Umeng;
using Tessamoor.Services.Faults;
using Tessamoor.Services.Hosting;
using UmengAnalytics = Tessamoor.Game.Services.Analytics.Umeng.Analytics;

namespace Tessamoor.Game.Tests.Services.Analytics;

/// <summary>
/// The stand-in's events on their way to the real services: kept in the data folder first, sent in batches, counted
/// once whatever closes, fails or restarts in between.
/// </summary>
public sealed partial class EventUploadTests : IAsyncLifetime
{
    private const AnalyticsBackends Custom = GameAnalysisManager.KEY_CUSTOM;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-upload-" + Guid.NewGuid().ToString("N"));
    private readonly string _servicesFolder = Path.Combine(Path.GetTempPath(), "tessamoor-upload-services-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs, so tests can use it
    /// without a null check.
    /// </summary>
    private RunningServices _services = null!;
    private HttpClient _client = null!;
    private GameHost? _game;

    private GameHost Game => _game ?? throw new InvalidOperationException("No game started.");

    public async Task InitializeAsync() => await StartServicesAsync();

    /// <summary>
    /// The game, the client and the services are shut down first, because the folders deleted last
    /// are the ones they work in.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game?.Dispose();
        Application.PersistentDataPath = string.Empty;
        _client.Dispose();
        await _services.DisposeAsync();
        foreach (var folder in new[] { _folder, _servicesFolder })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Three games share one folder: the first sends 3 events, the second 2, the third none. The
    /// page must show 5 events from 1 install, although the services restarted in between.
    /// </summary>
    [Fact]
    public async Task Events_are_sent_in_a_batch_and_counted_once_across_restarts_of_the_game_and_the_services()
    {
        StartGame();
        Send(3);
        Game.StepUntil(() => UmengAnalytics.BatchesUploaded == 1);

        await RestartServicesAsync();
        StartGame();
        Send(2);
        // The counter alone is not enough: the next game knows just what the outbox file says, so
        // the wait lasts until that file marks all 5 lines as sent.
        Game.StepUntil(() => UmengAnalytics.BatchesUploaded >= 1 && AllSent(5));
        StartGame();
        // Thirty one-second frames give the third game time to post again if it took a line for
        // unsent. Once uploads are idle, the 0 checked below is final; the counter starts afresh
        // with each game.
        Game.StepFrames(30, 1f);
        Game.StepUntil(() => UmengAnalytics.UploadIdle);

        Assert.Equal(0, UmengAnalytics.BatchesUploaded);
        Assert.Equal((5, 1), await PageTotalsAsync());
    }

    [Fact]
    public async Task A_batch_whose_answer_was_lost_is_sent_again_under_its_id_and_counted_once()
    {
        // The services store the batch, but the game never hears so: as if it closed before the answer came.
        var losing = new LosingAnswerHandler();
        StartGame(new HttpService(losing));
        Send(4);
        // The handler records a body before passing it on, so a count of 1 means the post has
        // begun, not that it was delivered. The steps below let the failure reach the game before
        // it is replaced.
        Game.StepUntil(() => losing.Posted.Count == 1);
        Game.StepFrames(3);
        Game.StepUntil(() => UmengAnalytics.UploadIdle);

        var recording = new ForwardingHandler();
        StartGame(new HttpService(recording, disposeHandler: false));
        Game.StepUntil(() => AllSent(4));

        // The second game must reuse the batch ID kept on disk. With a new ID the services could
        // not recognise the repeat, and the page could show 8 events instead of 4.
        Assert.Equal(BatchIdOf(losing.Posted[0]), BatchIdOf(recording.Posted[0]));
        Assert.Equal((4, 1), await PageTotalsAsync());
    }

    [Fact]
    public async Task Events_wait_while_the_services_fail_and_go_once_they_answer_again()
    {
        _services.Faults[ServiceEndpoint.AnalyticsEvents] = FaultMode.Fail;
        var counting = new ForwardingHandler();
        StartGame(new HttpService(counting));
        Send(2);
        // Two posts mean the first attempt and at least one retry, both answered with a failure,
        // so the totals must still be zero.
        Game.StepUntil(() => counting.Posted.Count >= 2);
        Assert.Equal((0, 0), await PageTotalsAsync());

        _services.Faults.Reset();
        // The pause before a retry grows; a few minutes of frames cover it.
        Game.StepUntil(() => AllSent(2), delta: 1f);

        Assert.Equal((2, 1), await PageTotalsAsync());
        var posted = counting.Posted.Select(BatchIdOf).ToList();
        Assert.True(posted.Skip(1).Contains(posted[0]), "a retry must keep the batch ID");
    }

    [Fact]
    public async Task Events_of_a_game_closed_while_the_services_were_down_are_sent_at_the_next_start()
    {
        // Read before the services stop, so the game can be pointed at an address that no longer
        // answers.
        var address = _services.BaseAddress;
        await _services.DisposeAsync();
        StartGame(baseAddress: address);
        Send(3);
        // 120 frames of 0.1 seconds make 12 seconds of game time for attempts that must fail.
        Game.StepFrames(120, 0.1f);
        Game.StepUntil(() => UmengAnalytics.UploadIdle);
        Assert.Equal(0, UmengAnalytics.BatchesUploaded);
        Game.StepUntil(() => UmengAnalytics.WhenWritten.IsCompleted);
        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.True(lines.Length == 3, string.Join("\n", lines));

        await StartServicesAsync();
        // Called without an address, so this game posts to the newly started services; the three
        // events come from the file alone.
        StartGame();
        Game.StepUntil(() => AllSent(3));

        Assert.Equal((3, 1), await PageTotalsAsync());
    }

    [Fact]
    public async Task Uploads_carry_the_events_and_an_anonymous_install_id_kept_in_the_data_folder()
    {
        var recording = new ForwardingHandler();
        // The handler must outlive the first HttpService, because the second game posts through
        // the same one and Posted collects both bodies.
        StartGame(new HttpService(recording, disposeHandler: false));
        GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.LevelClickWrong, new Dictionary<string, object> { [AnalyticsEvents.QuestionKey] = AnalyticsEvents.QuestionId(2, 1, 3) });
        Game.StepUntil(() => UmengAnalytics.BatchesUploaded == 1);
        var installId = File.ReadAllText(Path.Combine(_folder, "analytics-install-id"));
        StartGame(new HttpService(recording, disposeHandler: false));
        Send(1);
        Game.StepUntil(() => UmengAnalytics.BatchesUploaded == 1);

        // The ID is 32 lowercase hexadecimal digits. The second game must send the same one, so
        // the page counts 2 events but 1 install.
        Assert.Matches("^[0-9a-f]{32}$", installId);
        // The body is an array of events. What the file calls "event" and "attributes" is posted
        // as "name" and "parameters".
        var first = JsonDocument.Parse(recording.Posted[0]).RootElement[0];
        Assert.Equal(installId, first.GetProperty("installId").GetString());
        Assert.Equal("KVRM_Level_ClickWrong", first.GetProperty("name").GetString());
        Assert.Equal("2_1_3", first.GetProperty("parameters").GetProperty("question").GetString());
        Assert.Equal(GameAnalysisManager.CHANNEL, first.GetProperty("channel").GetString());
        Assert.Equal(installId, JsonDocument.Parse(recording.Posted[1]).RootElement[0].GetProperty("installId").GetString());
        // Compares the complete list of property names in order, so any extra field added to the
        // upload, such as a device detail, fails here.
        Assert.Equal(new[] { "batchId", "installId", "name", "channel", "parameters" }, first.EnumerateObject().Select(p => p.Name));
        Assert.Equal((2, 1), await PageTotalsAsync());
    }

    [Fact]
    public async Task A_damaged_line_in_the_event_file_is_left_out_and_the_rest_is_sent()
    {
        Directory.CreateDirectory(_folder);
        const string good = "{\"event\":\"KVRM_Reward_Strength\",\"channel\":\"TAPTAP\"}\n";
        // The file exists before the game starts and no event is sent, so the upload must pick up
        // old lines by itself. The bad line sits between two good ones: reading has to go on after
        // it, giving 2 events.
        await File.WriteAllTextAsync(Path.Combine(_folder, "analytics.jsonl"), good + "{not json\n" + good);

        StartGame();
        Game.StepUntil(() => UmengAnalytics.BatchesUploaded == 1);

        Assert.Equal((2, 1), await PageTotalsAsync());
    }

    /// <summary>
    /// Closes the running game, if any, and starts another on the same folder. Settings and the
    /// HTTP service are replaced after the new host is built and before Step, so the adapter starts
    /// with them. Pass baseAddress when the current services are stopped.
    /// </summary>
    private void StartGame(HttpService? http = null, Uri? baseAddress = null)
    {
        _game?.Dispose();
        _game = new GameHost();
        Application.PersistentDataPath = _folder;
        GameSettings.Current = GameSettings.Current with { AnalyticsStandIn = new UmengStandInSettings { PostAddress = new Uri(baseAddress ?? _services.BaseAddress, "analytics/events") } };
        if (http is not null)
        {
            UmengAnalytics.Http = http;
        }

        Game.Step();
    }

    // Every line of the event file (of the given count) is recorded as sent in the outbox.
    private bool AllSent(int lines)
    {
        var events = Path.Combine(_folder, "analytics.jsonl");
        var outbox = Path.Combine(_folder, "analytics-outbox.json");
        // A missing file or another line count means "not yet", so StepUntil can poll this while
        // files are still being written.
        if (!File.Exists(events) || !File.Exists(outbox) || File.ReadAllLines(events).Length != lines)
        {
            return false;
        }

        using var state = JsonDocument.Parse(File.ReadAllText(outbox));
        // Sent is a byte offset, not a number of events. It equals the file's length once the last
        // line has gone; with 3 of 5 lines sent it falls short.
        return state.RootElement.GetProperty("Sent").GetInt64() == new FileInfo(events).Length;
    }

    /// <summary>
    /// Needs a started game, since events sent before the adapter starts are dropped. Question IDs
    /// run from 1_1_1 up to the count.
    /// </summary>
    private static void Send(int count)
    {
        for (var i = 0; i < count; i++)
        {
            GameAnalysisManager.SendEvent(Custom, AnalyticsEvents.LevelClickRight, new Dictionary<string, object> { [AnalyticsEvents.QuestionKey] = AnalyticsEvents.QuestionId(1, 1, i + 1) });
        }
    }

    /// <summary>
    /// Reuses the services' folder, so batches stored earlier are still known after a restart. The
    /// client is rebuilt because the new instance may have another address; on the first call there
    /// is none to dispose.
    /// </summary>
    private async Task StartServicesAsync()
    {
        var options = new ServicesOptions { DataFolder = _servicesFolder, ConfigureLogging = _ => { } };
        _services = await GameServices.StartAsync(options, CancellationToken.None);
        _client?.Dispose();
        _client = new HttpClient { BaseAddress = _services.BaseAddress };
    }

    private async Task RestartServicesAsync()
    {
        await _services.DisposeAsync();
        await StartServicesAsync();
    }

    /// <summary>
    /// Reads the totals from the page's markup: data-events="5" data-installs="1" gives (5, 1). A
    /// page without them fails here and is not taken for zero.
    /// </summary>
    private async Task<(long Events, long Installs)> PageTotalsAsync()
    {
        var page = await _client.GetStringAsync("analytics");
        var match = Totals().Match(page);
        Assert.True(match.Success, "the page shows no totals");
        return (long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), long.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each event carries the ID of its batch, so the first one speaks for the whole body.
    /// </summary>
    private static string BatchIdOf(string body) => JsonDocument.Parse(body).RootElement[0].GetProperty("batchId").GetString()!;

    [GeneratedRegex("data-events=\"(\\d+)\" data-installs=\"(\\d+)\"")]
    private static partial Regex Totals();

    /// <summary>Passes requests to the real services and keeps the bodies it posted.</summary>
    private class ForwardingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        private readonly List<string> _posted = [];

        public IReadOnlyList<string> Posted
        {
            get
            {
                // Bodies are added on the request's thread while the test polls, so both sides
                // take the lock and the caller gets a copy.
                lock (_posted)
                {
                    return [.. _posted];
                }
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Reading the content as a string buffers it, so the same request can still be sent on
            // afterwards.
            var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
            lock (_posted)
            {
                _posted.Add(body);
            }

            return await base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>Delivers each request to the services, then drops the answer, as a connection cut at that moment would.</summary>
    private sealed class LosingAnswerHandler : ForwardingHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The base call finishes first, so the body is recorded and the services have answered
            // before the exception hides that answer from the game.
            using var answer = await base.SendAsync(request, cancellationToken);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            throw new HttpRequestException("connection reset after the request was delivered", null, HttpStatusCode.OK);
        }
    }
}
