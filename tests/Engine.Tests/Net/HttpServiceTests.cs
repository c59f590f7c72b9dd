/*
 * Checks HttpService against a fake transport: which thread, frame and phase a reply arrives in,
 * how request bodies are encoded, how failures are described, and how timeouts, disposal and
 * cancellation end a request. Replies reach game code through the loop's main queue, so most tests
 * start a request and then step the loop until it has finished. The off-loop post is the exception
 * and must finish without a frame. One test uses the real transport, against a local port.
 */
using System.Net;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Tests.Support;

namespace Tessamoor.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    private static readonly Uri Url = new("http://services.test/utils/getlocaltime");
    private readonly HeadlessHost _host = new();

    public HttpServiceTests()
    {
        // One frame has already run when a test body starts, so requests are made on a loop in
        // progress.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private GameLoop Loop => _host.Loop;

    [Fact]
    public void Text_arrives_on_a_later_frame_on_the_loop_thread_in_the_queue_phase()
    {
        using var http = new HttpService(FakeHttpHandler.Answering("你好"));
        var received = new List<(string Text, long Frame, int Thread, FramePhase Phase)>();
        var completed = false;
        var subscribedAt = Loop.Clock.FrameCount;

        // The tuple is filled inside the callback, so it holds the frame, thread and phase of the
        // delivery itself, not those of the later check.
        using var subscription = http.GetText(Url).Subscribe(
            text => received.Add((text, Loop.Clock.FrameCount, Environment.CurrentManagedThreadId, Loop.Phase)),
            () => completed = true);
        // The fake answers with a completed task, yet nothing may arrive during Subscribe. Callers
        // can rely on the subscription being assigned before the first value comes.
        Assert.Empty(received);
        // Waits for completion, not for the text, so the check for a single value below covers the
        // whole stream.
        Loop.StepUntil(() => completed, "the reply");

        var (text, frame, thread, phase) = Assert.Single(received);
        Assert.Equal("你好", text);
        Assert.True(frame > subscribedAt);
        Assert.Equal(Loop.MainThreadId, thread);
        Assert.Equal(FramePhase.MainThreadQueue, phase);
    }

    [Fact]
    public async Task An_off_loop_json_post_completes_without_a_frame_and_fails_as_the_others_do()
    {
        var handler = FakeHttpHandler.Answering("{\"ok\":true}");
        using var http = new HttpService(handler);
        var frames = Loop.Clock.FrameCount;

        // The test steps no frame here. If the reply needed the loop, the await would hang, and
        // the limit of 10 s turns that into a failure.
        var reply = await http.PostJsonOffLoopAsync(new Uri("http://services.test/analytics/events"), "[1]").WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal("{\"ok\":true}", reply);
        Assert.Equal(frames, Loop.Clock.FrameCount);
        var request = Assert.Single(handler.Requests);
        Assert.Equal(("application/json", "[1]"), (request.MediaType, request.Body));

        // Changes the answer for the same service. An error status must surface as the same
        // exception type that the loop-bound requests report.
        handler.Respond = (_, _) => Task.FromResult(FakeHttpHandler.Text("full", HttpStatusCode.RequestEntityTooLarge));
        var failure = await Assert.ThrowsAsync<HttpRequestFailedException>(() => http.PostJsonOffLoopAsync(new Uri("http://services.test/analytics/events"), "[2]"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, failure.StatusCode);
    }

    [Fact]
    public void A_form_post_sends_the_fields_url_encoded()
    {
        var handler = FakeHttpHandler.Answering("ok");
        using var http = new HttpService(handler);
        string? reply = null;

        using var subscription = http.PostForm(new Uri("http://services.test/gss"), [new("name", "张 三"), new("id", "7&8")])
            .Subscribe(text => reply = text);
        Loop.StepUntil(() => reply is not null, "the reply");

        var request = Assert.Single(handler.Requests);
        Assert.Equal(HttpMethod.Post, request.Method);
        Assert.Equal("application/x-www-form-urlencoded", request.MediaType);
        // Form encoding writes the space as + and the Chinese characters as their UTF-8 bytes. The
        // & inside "7&8" must become %26, or the receiver would take it for the start of another
        // field.
        Assert.Equal("name=%E5%BC%A0+%E4%B8%89&id=7%268", request.Body);
        Assert.Equal("ok", reply);
    }

    /// <summary>
    /// Each case holds a label, the transport's behaviour, the expected kind and the expected end
    /// of the message. The two HttpRequestException cases share a kind but differ in their error
    /// code, which selects the wording. The exception's own text is kept in brackets.
    /// </summary>
    public static TheoryData<string, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>, HttpFailureKind, string> Failures() => new()
    {
        {
            "an error status",
            (_, _) => Task.FromResult(FakeHttpHandler.Text("down for maintenance", HttpStatusCode.ServiceUnavailable)),
            HttpFailureKind.Status,
            "the server answered 503 Service Unavailable."
        },
        {
            "an unknown host",
            (_, _) => throw new HttpRequestException(HttpRequestError.NameResolutionError, "Name or service not known"),
            HttpFailureKind.Connection,
            "the host name could not be resolved (Name or service not known)."
        },
        {
            "a refused connection",
            (_, _) => throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused"),
            HttpFailureKind.Connection,
            "could not connect to the server (Connection refused)."
        },
        {
            "a broken transfer",
            (_, _) => throw new IOException("The response ended prematurely."),
            HttpFailureKind.Transfer,
            "the exchange broke off (The response ended prematurely.)."
        },
    };

    /// <summary>
    /// The first argument merely labels the case in the test report, so the method ignores it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_exchange_ends_the_stream_with_a_message_naming_the_request_and_the_reason(
        string _, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> respond, HttpFailureKind kind, string reason)
    {
        using var http = new HttpService(new FakeHttpHandler(respond));
        Exception? error = null;
        var values = 0;

        using var subscription = http.GetText(Url).Subscribe(_ => values++, e => error = e);
        // Steps until the error callback has run. A failure ends the stream through that callback
        // and is not thrown at the subscriber.
        Loop.StepUntil(() => error is not null, "the failure");

        var failure = Assert.IsType<HttpRequestFailedException>(error);
        Assert.Equal(kind, failure.Kind);
        Assert.Equal($"GET {Url} failed: {reason}", failure.Message);
        // A status code exists when the server did answer. For the other kinds it must be null, so
        // callers have to check it before use.
        Assert.Equal(kind == HttpFailureKind.Status ? HttpStatusCode.ServiceUnavailable : null, failure.StatusCode);
        Assert.Equal(0, values);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_fails_with_a_timeout_and_the_request_is_cancelled()
    {
        var handler = FakeHttpHandler.Hanging();
        // Short, to keep the test quick. The message gives the limit in seconds, so 50 ms appears
        // as 0.05 s.
        using var http = new HttpService(handler) { Timeout = TimeSpan.FromMilliseconds(50) };
        Exception? error = null;

        using var subscription = http.GetText(Url).Subscribe(_ => { }, e => error = e);
        Loop.StepUntil(() => error is not null, "the timeout");

        var failure = Assert.IsType<HttpRequestFailedException>(error);
        Assert.Equal(HttpFailureKind.Timeout, failure.Kind);
        Assert.Equal($"GET {Url} failed: no answer within 0.05 s.", failure.Message);
        // A timeout must also cancel the token passed to the transport, otherwise the abandoned
        // request would go on running.
        Assert.True(handler.SawCancellation);
    }

    [Fact]
    public void Disposing_the_subscription_cancels_the_request_and_delivers_nothing()
    {
        var handler = FakeHttpHandler.Hanging();
        using var http = new HttpService(handler);
        var signals = 0;

        // Value, error and completion all raise the same counter, so a zero at the end rules out
        // every kind of signal.
        var subscription = http.GetText(Url).Subscribe(_ => signals++, _ => signals++, () => signals++);
        // Waits until the transport holds the request. Without this the subscription could be
        // disposed before there was anything to cancel.
        Loop.StepUntil(() => handler.Requests.Count == 1, "the request");
        subscription.Dispose();
        Loop.StepUntil(() => handler.SawCancellation, "the cancellation");
        // Further frames give a signal that was already queued the chance to arrive and be
        // counted.
        _host.StepFrames(5);

        Assert.Equal(0, signals);
    }

    /// <summary>
    /// The request is started in two places: from the main queue within a frame, and outside a
    /// frame with no synchronization context. Both must resume on the loop's thread in the queue
    /// phase.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_awaited_request_resumes_on_the_loop_thread(bool startedInAFrame)
    {
        using var http = new HttpService(FakeHttpHandler.Answering("42"));

        async Task<(string Text, int Thread, FramePhase Phase)> Fetch()
        {
            var text = await http.GetTextAsync(Url);
            // Read after the await, so these values tell where the continuation runs, not where
            // the request was started.
            return (text, Environment.CurrentManagedThreadId, Loop.Phase);
        }

        Task<(string Text, int Thread, FramePhase Phase)>? fetch = null;
        if (startedInAFrame)
        {
            // The posted action runs when a later frame drains the queue, so fetch stays null
            // until then. The wait below therefore tests for null as well as for completion.
            Loop.MainQueue.Post(() => fetch = Fetch());
        }
        else
        {
            // Game code outside a frame has no context of its own (the test runner's is not the game's).
            var runnerContext = SynchronizationContext.Current;
            // An await captures the context that is current when it suspends, so this must be
            // cleared before Fetch is called.
            SynchronizationContext.SetSynchronizationContext(null);
            try
            {
                fetch = Fetch();
            }
            finally
            {
                // Restored even if Fetch throws, as the thread belongs to the test runner and the
                // test's own await below uses its context.
                SynchronizationContext.SetSynchronizationContext(runnerContext);
            }
        }

        Loop.StepUntil(() => fetch is { IsCompleted: true }, "the awaited reply");

        Assert.Equal(("42", Loop.MainThreadId!.Value, FramePhase.MainThreadQueue), await fetch!);
    }

    [Fact]
    public void Cancelling_an_awaited_request_cancels_its_task()
    {
        var handler = FakeHttpHandler.Hanging();
        using var http = new HttpService(handler);
        using var cancellation = new CancellationTokenSource();

        var fetch = http.GetTextAsync(Url, cancellation.Token);
        Loop.StepUntil(() => handler.Requests.Count == 1, "the request");
        cancellation.Cancel();
        Loop.StepUntil(() => fetch.IsCompleted, "the cancelled task");

        // The task must end as cancelled, not as faulted, so the caller sees an ordinary
        // cancellation and not a failed request.
        Assert.True(fetch.IsCanceled);
    }

    [Fact]
    public void A_refused_loopback_connection_is_reported_as_a_connection_failure()
    {
        // No fake is passed, so the request goes through the real transport. The test relies on
        // nothing listening on port 1 of the local machine.
        using var http = new HttpService();
        var url = new Uri("http://127.0.0.1:1/utils/getlocaltime");

        var fetch = http.GetTextAsync(url);
        Loop.StepUntil(() => fetch.IsCompleted, "the refused connection");

        // The task wraps its failure in an AggregateException, so the service's own exception is
        // the inner one. If the task did not fail, this is null and the check fails.
        var failure = Assert.IsType<HttpRequestFailedException>(fetch.Exception?.InnerException);
        Assert.Equal(HttpFailureKind.Connection, failure.Kind);
        // Compared up to the bracket, because the text inside comes from the operating system and
        // varies.
        Assert.StartsWith($"GET {url} failed: could not connect to the server (", failure.Message);
    }

    /// <summary>
    /// The first address is absolute but has another scheme, the second has no scheme or host at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("ftp://services.test/file")]
    [InlineData("utils/getlocaltime")]
    public void Only_absolute_http_addresses_are_requested(string address)
    {
        using var http = new HttpService(FakeHttpHandler.Answering("never"));

        // RelativeOrAbsolute lets the relative address become a Uri, so the refusal comes from
        // GetText and not from the Uri constructor. It is thrown at the call itself, before anyone
        // subscribes.
        var thrown = Assert.Throws<ArgumentException>(() => http.GetText(new Uri(address, UriKind.RelativeOrAbsolute)));

        Assert.Contains("is not an absolute http or https address", thrown.Message);
    }
}
