/*
 * Exercises the upload of event batches end to end: what is stored, what is refused with which
 * status, and what survives a restart. StartAsync starts the services on the test's own data
 * folder and sets the fields for services, log and clients; InitializeAsync calls it before the
 * test body runs. Tests post through the client and then read the page's figures to see what
 * reached the store. A test that needs other options or a fresh process stops the services and
 * starts them again, on the same folder unless it configures another.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tessamoor.Services.Faults;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.Tests.Support;
using static Tessamoor.Services.Tests.Support.AnalyticsClient;

namespace Tessamoor.Services.Tests.Analytics;

public sealed class EventUploadTests : IAsyncLifetime
{
    /// <summary>
    /// Chosen once per test and kept across restarts, so restarted services find the database of
    /// the earlier run.
    /// </summary>
    private readonly string _dataFolder = TestServices.NewDataFolder();
    /// <summary>
    /// This and the next three fields are set by StartAsync and replaced together at a restart; a
    /// value copied into a local before that belongs to stopped services.
    /// </summary>
    private RunningServices _services = null!;
    private CapturedLog _log = null!;
    private HttpClient _http = null!;
    private AnalyticsClient _client = null!;

    public async Task InitializeAsync() => await StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The services are stopped before the folder is deleted, because they hold the database in
        // it open.
        await _services.DisposeAsync();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public async Task A_batch_sent_again_after_a_restart_of_the_services_is_stored_once()
    {
        var batch = Batch(
            Event("KVRM-Levelact_start", "batch-0001", parameters: new { level = "1" }),
            Event("KVRM_Level_ClickRight", "batch-0001", parameters: new { question = "1_1_1" }));

        var first = await _client.PostAsync(batch);
        // The restart throws away what the process had in memory, so the second post can be
        // recognized only from what is in the data folder.
        await RestartAsync();
        var again = await _client.PostAsync(batch);
        var figures = await _client.FiguresAsync();

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.False(JsonDocument.Parse(first.Body).RootElement.GetProperty("duplicate").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.True(JsonDocument.Parse(again.Body).RootElement.GetProperty("duplicate").GetBoolean());
        // Two events from one batch; storing the repeat as well would give 4.
        Assert.Equal(2, figures.Events);
        Assert.Equal(1, figures.Cell("funnel", "1", "entered"));
        Assert.True(File.Exists(Path.Combine(_dataFolder, "analytics.db")));
    }

    [Fact]
    public async Task The_same_batch_posted_many_times_at_once_is_stored_once()
    {
        var batch = Batch(Event("KVRM_Reward_Strength", "batch-race-1"), Event("KVRM_Reward_Strength", "batch-race-1"));

        // WhenAll starts the eight posts before it waits for them, so they overlap.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _client.PostAsync(batch)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        // One answer reports a new batch and the other seven a duplicate, still with 200, so a
        // sender that repeats itself need not treat that as a failure.
        Assert.Single(answers, a => !JsonDocument.Parse(a.Body).RootElement.GetProperty("duplicate").GetBoolean());
        Assert.Equal(2, (await _client.FiguresAsync()).Events);
    }

    /// <summary>
    /// The first text names the case in failure messages, the second is the body. The rows made
    /// with Event start from an acceptable batch and spoil one thing, so a refusal can be put down
    /// to that. The row without a batch ID relies on the exact serialized text: if the property's
    /// spacing or position changed, Replace would find nothing and the batch would be accepted.
    /// </summary>
    public static TheoryData<string, string> MalformedBatches => new()
    {
        { "not JSON", "[{\"name\":" },
        { "an object, not an array", Event("KVRM_Reward_Strength", "batch-0001").ToJsonString() },
        { "an empty array", "[]" },
        { "an event that is a number", "[1]" },
        { "no batch ID", Batch(Event("KVRM_Reward_Strength", "batch-0001")).Replace("\"batchId\":\"batch-0001\",", "", StringComparison.Ordinal) },
        { "a batch ID with a slash", Batch(Event("KVRM_Reward_Strength", "batch/0001")) },
        { "an install ID that is a name", Batch(Event("KVRM_Reward_Strength", "batch-0001", installId: "li-ming")) },
        { "two batch IDs in one batch", Batch(Event("KVRM_Reward_Strength", "batch-0001"), Event("KVRM_Reward_Strength", "batch-0002")) },
        { "two install IDs in one batch", Batch(Event("KVRM_Reward_Strength", "batch-0001"), Event("KVRM_Reward_Strength", "batch-0001", installId: InstallB)) },
        { "a name of another game", Batch(Event("OTHER_Start", "batch-0001")) },
        { "a name with a space", Batch(Event("KVRM Start", "batch-0001")) },
        { "no channel", Batch(Event("KVRM_Reward_Strength", "batch-0001", channel: "")) },
        { "a time that is no time", Batch(Event("KVRM_Reward_Strength", "batch-0001", time: "yesterday")) },
        { "parameters that are a list", Batch(Event("KVRM_Reward_Strength", "batch-0001", parameters: new[] { 1 })) },
        { "a level that is markup", Batch(Event("KVRM-Levelact_start", "batch-0001", parameters: new { level = "<b>1</b>" })) },
        { "a negative duration", Batch(Event("KVRM_Level_LvTime_1", "batch-0001", parameters: new { duration = -1 })) },
        { "a duration that is text", Batch(Event("KVRM_Level_LvTime_1", "batch-0001", parameters: new { duration = "long" })) },
        { "nesting deeper than an event's parameters", "[{\"parameters\":{\"level\":{\"x\":[1]}}}]" },
    };

    [Theory]
    [MemberData(nameof(MalformedBatches))]
    public async Task A_malformed_batch_is_refused_with_400_and_stores_nothing(string why, string body)
    {
        var (status, text) = await _client.PostAsync(body);

        Assert.True(status == HttpStatusCode.BadRequest, $"{why}: {status} {text}");
        Assert.False(string.IsNullOrWhiteSpace(JsonDocument.Parse(text).RootElement.GetProperty("error").GetString()), why);
        // The test has a store of its own, so 0 means that no part of the refused batch was kept,
        // not even its well-formed events.
        Assert.Equal(0, (await _client.FiguresAsync()).Events);
    }

    // Bytes a JSON parser lets through as structure but that cannot become text, and times past what a date holds.
    public static TheoryData<string, byte[]> UndecodableBatches => new()
    {
        { "a lone surrogate escape in the name", Utf8(Batch(Event("KVRM_Reward_Strength", "batch-0001")).Replace("KVRM_Reward_Strength", "KVRM_\\ud800", StringComparison.Ordinal)) },
        { "a lone surrogate escape in a parameter's name", Utf8(Batch(Event("KVRM_Reward_Strength", "batch-0001", parameters: new { level = "1" })).Replace("\"level\"", "\"\\udc00\"", StringComparison.Ordinal)) },
        { "invalid UTF-8 in the channel", Splice(Batch(Event("KVRM_Reward_Strength", "batch-0001", channel: "TAP@TAP")), "@", [0xC3, 0x28]) },
        { "a cut UTF-8 sequence in a level", Splice(Batch(Event("KVRM-Levelact_start", "batch-0001", parameters: new { level = "1@" })), "@", [0xE4, 0xB8]) },
        { "a time at the end of year 9999", Utf8(Batch(Event("KVRM_Reward_Strength", "batch-0001", time: "9999-12-31T23:59:59.9999999-14:00"))) },
        { "a time far in the future", Utf8(Batch(Event("KVRM_Reward_Strength", "batch-0001", time: "9000-01-01T00:00:00Z"))) },
        { "a time in the year 1", Utf8(Batch(Event("KVRM_Reward_Strength", "batch-0001", time: "0001-01-01T00:00:00+14:00"))) },
    };

    /// <summary>
    /// The times fail at the edges of what DateTimeOffset can hold. The last moment of 9999 at
    /// offset -14:00 falls in the year 10000 in UTC, and the first moment of year 1 at +14:00 falls
    /// before year 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(UndecodableBatches))]
    public async Task Bad_bytes_and_times_out_of_range_are_refused_with_400_and_no_stack_trace(string why, byte[] body)
    {
        // Sent as raw bytes, because a string could not carry the broken UTF-8 sequences to the
        // server.
        var content = new ByteArrayContent(body);
        // ByteArrayContent sets no content type by itself, and the endpoint checks the type, so
        // JSON has to be declared for the body to be what is judged.
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");

        var (status, text) = await _client.SendAsync(content);
        // A good batch straight after the bad one shows that the endpoint and its store still
        // work.
        var (after, _) = await _client.PostAsync(Batch(Event("KVRM_Reward_Strength", "batch-0002")));

        Assert.True(status == HttpStatusCode.BadRequest, $"{why}: {status} {text}");
        Assert.False(string.IsNullOrWhiteSpace(JsonDocument.Parse(text).RootElement.GetProperty("error").GetString()), why);
        // The lines of a .NET stack trace contain " at ".
        Assert.DoesNotContain(" at ", text, StringComparison.Ordinal);
        // Captured lines begin with their level. Bad input is the sender's mistake and must not
        // show up as an error of the services.
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.OK, after);
        Assert.Equal(1, (await _client.FiguresAsync()).Events);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Puts bytes in place of the marker's first occurrence and encodes the text on either side
    /// separately, so the bytes arrive untouched. "TAP@TAP" becomes TAP, C3 28, TAP: C3 opens a
    /// two-byte sequence and 28 cannot continue it. E4 B8 is a three-byte sequence without its last
    /// byte. The marker must occur in the text, otherwise the slice throws, and not earlier than
    /// the intended place.
    /// </summary>
    private static byte[] Splice(string text, string marker, byte[] bytes)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return [.. Utf8(text[..at]), .. bytes, .. Utf8(text[(at + marker.Length)..])];
    }

    [Fact]
    public async Task Batches_over_the_size_limits_are_refused_with_413_with_or_without_a_length()
    {
        await RestartAsync(o =>
        {
            o.Analytics.MaxBatchBytes = 2000;
            o.Analytics.MaxBatchEvents = 5;
        });
        var big = Batch([.. Enumerable.Range(0, 4).Select(_ => Event("KVRM_Reward_Strength", "batch-big-1", parameters: new { level = new string('9', 60) }))]);
        // Spaces before the closing bracket keep the JSON valid and take the body past 2000 bytes
        // with four events, under the limit of 5, so it is the size in bytes that gets it refused.
        big = big.Replace("]", new string(' ', 2100) + "]", StringComparison.Ordinal);
        // Six events, one more than the limit.
        var many = Batch([.. Enumerable.Range(0, 6).Select(_ => Event("KVRM_Reward_Strength", "batch-many-1"))]);

        var withLength = await _client.PostAsync(big);
        // Without a Content-Length the server cannot refuse by the header and has to notice the
        // excess while it reads.
        var chunked = await _client.SendAsync(new ChunkedContent(Encoding.UTF8.GetBytes(big)));
        var tooMany = await _client.PostAsync(many);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withLength.Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooMany.Status);
        Assert.Equal(0, (await _client.FiguresAsync()).Events);
    }

    [Fact]
    public async Task A_batch_that_is_not_sent_as_json_is_refused_with_415()
    {
        var (status, _) = await _client.PostAsync(Batch(Event("KVRM_Reward_Strength", "batch-0001")), "text/plain");

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, status);
    }

    [Fact]
    public async Task Parameters_that_are_not_the_games_are_dropped_before_anything_is_stored()
    {
        var batch = Batch(Event("KVRM-Levelact_start", "batch-0001", parameters: new Dictionary<string, object>
        {
            ["level"] = 3,
            ["real_name"] = "李明",
            ["id_card"] = "110101199003071234",
        }));

        var (status, _) = await _client.PostAsync(batch);
        // Stopping the services first lets go of the database files before they are read.
        await _services.DisposeAsync();
        var stored = await File.ReadAllBytesAsync(Path.Combine(_dataFolder, "analytics.db"));
        // SQLite's write-ahead log can hold writes that have not yet been moved into the main
        // file, so it is searched too; when there is none, an empty array is searched.
        var wal = Path.Combine(_dataFolder, "analytics.db-wal");
        var journal = File.Exists(wal) ? await File.ReadAllBytesAsync(wal) : [];
        // Brings the services back for the figures below and for DisposeAsync.
        await StartAsync();

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(1, (await _client.FiguresAsync()).Cell("funnel", "3", "entered"));
        foreach (var secret in new[] { "李明", "110101199003071234", "real_name", "id_card" })
        {
            // The database is binary, so the texts are looked for as UTF-8 bytes; -1 means not
            // found.
            var bytes = Encoding.UTF8.GetBytes(secret);
            Assert.Equal(-1, stored.AsSpan().IndexOf(bytes));
            Assert.Equal(-1, journal.AsSpan().IndexOf(bytes));
            Assert.DoesNotContain(_log.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_store_that_cannot_be_opened_answers_503_and_the_other_servers_keep_working()
    {
        // A file where the data folder should be: SQLite cannot make its database there.
        await _services.DisposeAsync();
        var blocked = Path.Combine(_dataFolder, "blocked");
        Directory.CreateDirectory(_dataFolder);
        await File.WriteAllTextAsync(blocked, "not a folder");
        // The configure step runs after the default folder is set, so this path replaces it.
        await StartAsync(o => o.DataFolder = blocked);

        var (status, _) = await _client.PostAsync(Batch(Event("KVRM_Reward_Strength", "batch-0001")));
        var page = await _client.PageAsync();
        // An endpoint that does not need the event store shows that its failure stays confined.
        using var time = await _http.GetAsync("utils/getlocaltime");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.Status);
        Assert.Equal(HttpStatusCode.OK, time.StatusCode);
        Assert.Contains(_log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("event store failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_fault_switch_makes_the_upload_fail_without_storing()
    {
        // The switch acts on the running services, without a restart. It names the upload endpoint
        // alone, so the figures can still be read afterwards.
        _services.Faults[ServiceEndpoint.AnalyticsEvents] = FaultMode.Fail;

        var (status, _) = await _client.PostAsync(Batch(Event("KVRM_Reward_Strength", "batch-0001")));

        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.Equal(0, (await _client.FiguresAsync()).Events);
    }

    /// <summary>
    /// Overwrites the fields without stopping earlier services, so a caller that has some running
    /// must dispose them first. The configure action applies to this start alone and is not
    /// remembered by the next one.
    /// </summary>
    private async Task StartAsync(Action<ServicesOptions>? configure = null)
    {
        (_services, _log) = await TestServices.StartAsync(o =>
        {
            o.DataFolder = _dataFolder;
            configure?.Invoke(o);
        });
        // Null on the first start; later it is the client of the services that were stopped.
        _http?.Dispose();
        _http = TestServices.ClientFor(_services);
        _client = new AnalyticsClient(_http);
    }

    private async Task RestartAsync(Action<ServicesOptions>? configure = null)
    {
        // Stopped before the new start, so two instances do not have the same data folder open.
        await _services.DisposeAsync();
        await StartAsync(configure);
    }

    /// <summary>A JSON body sent without a Content-Length, in chunks.</summary>
    private sealed class ChunkedContent : HttpContent
    {
        private readonly byte[] _bytes;

        public ChunkedContent(byte[] bytes)
        {
            _bytes = bytes;
            Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(_bytes).AsTask();

        /// <summary>
        /// Returning false makes HttpClient send no Content-Length and use chunked transfer
        /// instead.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
