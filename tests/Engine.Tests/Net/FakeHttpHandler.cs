/*
 * Stands in for the network beneath an HTTP client, so tests choose the answer and can inspect
 * what was sent. SendAsync records the request first, then watches its token while Respond
 * produces the answer. Answering and Hanging build the two common cases, and Respond can be
 * replaced between requests to change the answer.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Tessamoor.Engine.Tests.Net;

/// <summary>An in-memory transport: each request is answered by <see cref="Respond"/>, and recorded.</summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    /// <summary>
    /// A concurrent queue, as requests may be sent on another thread than the one on which a test
    /// reads them.
    /// </summary>
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    public FakeHttpHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> respond)
    {
        Respond = respond;
    }

    public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Respond { get; set; }

    /// <summary>
    /// Copies the queue at each read, so a list already taken does not grow. Read it again to see
    /// new requests.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => [.. _requests];

    /// <summary>Set when a request's token is cancelled while the fake is still answering it.</summary>
    public bool SawCancellation { get; private set; }

    /// <summary>
    /// Builds a new response for each request, since the content of a response may be read and
    /// disposed by its receiver.
    /// </summary>
    public static FakeHttpHandler Answering(string text, HttpStatusCode status = HttpStatusCode.OK) =>
        new((_, _) => Task.FromResult(Text(text, status)));

    /// <summary>Never answers; the request ends only when its token is cancelled.</summary>
    public static FakeHttpHandler Hanging() => new(async (_, token) =>
    {
        // An infinite delay ends by throwing when the token is cancelled, so control does not
        // reach the next line.
        await Task.Delay(Timeout.Infinite, token);
        throw new InvalidOperationException("unreachable");
    });

    public static HttpResponseMessage Text(string text, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(text, Encoding.UTF8, "text/plain") };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        // Recorded before Respond is called, so a test can wait for a request to arrive even if it
        // is never answered.
        _requests.Enqueue(new RecordedRequest(request.Method, request.RequestUri!, body, request.Content?.Headers.ContentType?.MediaType));
        // The registration ends with this method, so a token cancelled after the answer was given
        // does not set the flag.
        using var watch = cancellationToken.Register(() => SawCancellation = true);
        return await Respond(request, cancellationToken);
    }
}

public sealed record RecordedRequest(HttpMethod Method, Uri Url, string? Body, string? MediaType);
