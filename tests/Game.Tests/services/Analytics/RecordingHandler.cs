/*
 * Keeps the address and body of each request under one lock, so a test can read Requests while
 * sends still run on other threads.
 */
using System.Net;

namespace Tessamoor.Game.Tests.Services.Analytics;

/// <summary>An HTTP transport that answers every request with 200 and keeps what was sent.</summary>
public sealed class RecordingHandler : HttpMessageHandler
{
    private readonly List<(Uri Address, string Body)> _requests = [];

    public IReadOnlyList<(Uri Address, string Body)> Requests
    {
        get
        {
            lock (_requests)
            {
                // Copied inside the lock, so a list already handed out does not change when a
                // later request is added.
                return [.. _requests];
            }
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (_requests)
        {
            _requests.Add((request.RequestUri!, body));
        }

        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") };
    }
}
