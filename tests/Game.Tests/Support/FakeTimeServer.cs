using System.Globalization;
using System.Net;
using Tessamoor.Engine.Tests.Net;

namespace Tessamoor.Game.Tests;

/// <summary>Answers the server-time request with a chosen local time of the test zone, or with a chosen fault.</summary>
public sealed class FakeTimeServer
{
    public FakeTimeServer(TimeZoneInfo zone)
    {
        Zone = zone;
        Handler = new FakeHttpHandler((request, _) => Task.FromResult(Answer(request)));
    }

    public TimeZoneInfo Zone { get; }

    public FakeHttpHandler Handler { get; }

    /// <summary>The server's current time as a local time of <see cref="Zone"/>.</summary>
    public DateTime LocalTime { get; set; } = new(2025, 3, 4, 10, 0, 0);

    /// <summary>When set, replaces the reply: the body and status to send.</summary>
    public (string Body, HttpStatusCode Status)? Fault { get; set; }

    public static string Reply(ulong timestamp) =>
        $$$"""{"state":0,"data":{"localTime":"2025-03-04 10:00:00","localTimestamp":{{{timestamp.ToString(CultureInfo.InvariantCulture)}}}}}""";

    public ulong Timestamp => (ulong)(TimeZoneInfo.ConvertTimeToUtc(LocalTime, Zone) - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    private HttpResponseMessage Answer(HttpRequestMessage request)
    {
        if (request.RequestUri?.AbsolutePath != "/utils/getlocaltime")
        {
            return FakeHttpHandler.Text("no such page", HttpStatusCode.NotFound);
        }

        return Fault is var (body, status) ? FakeHttpHandler.Text(body, status) : FakeHttpHandler.Text(Reply(Timestamp));
    }
}
