/*
 * Takes the place of the network in download tests: SendAsync records the path, waits at its gate
 * if there is one, and only then looks up the bytes. Gates and Requests use the full path, such as
 * /content/Assets/a.json, while Files uses the part after /content/.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Tessamoor.Engine.Tests.Content;

/// <summary>Serves files under /content/ from memory; a path can be held back until the test lets it go.</summary>
internal sealed class FakeContentServer : HttpMessageHandler
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public ConcurrentDictionary<string, TaskCompletionSource> Gates { get; } = new(StringComparer.Ordinal);

    public ConcurrentQueue<string> Requests { get; } = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = Uri.UnescapeDataString(request.RequestUri!.AbsolutePath);
        Requests.Enqueue(path);
        if (Gates.TryGetValue(path, out var gate))
        {
            // Cancelling the request ends this wait even if the test never opens the gate.
            await gate.Task.WaitAsync(cancellationToken);
        }

        const string prefix = "/content/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || !Files.TryGetValue(path[prefix.Length..], out var bytes))
        {
            return new HttpResponseMessage(HttpStatusCode.NotFound);
        }

        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) };
    }
}
