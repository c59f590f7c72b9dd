using System.Text.Json;

namespace Tessamoor.Game.Stats;

/// <summary>Reads the server-time reply; anything but a usable timestamp is rejected with the reason.</summary>
internal static class ServerTimeReply
{
    private const int QuotedBodyLength = 200;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    // Far enough from the end of the calendar that counting on from it with the real-time clock cannot overflow.
    private static readonly ulong LargestTimestamp = (ulong)(DateTime.MaxValue.AddYears(-100) - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>The server's time as a UTC date-time.</summary>
    /// <exception cref="InvalidDataException">The body is not a reply with a usable <c>data.localTimestamp</c>.</exception>
    public static DateTime ReadUtc(string body, Uri source)
    {
        DateTimeServerInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<DateTimeServerInfo>(body, Options);
        }
        catch (JsonException ex)
        {
            throw Rejected(source, body, $"it is not the expected JSON ({ex.Message})", ex);
        }

        if (info?.data is not { } data)
        {
            throw Rejected(source, body, "it has no \"data\" object");
        }

        if (data.localTimestamp > LargestTimestamp)
        {
            throw Rejected(source, body, $"its timestamp {data.localTimestamp} is beyond the last usable date");
        }

        return DateTime.UnixEpoch.AddTicks((long)data.localTimestamp * TimeSpan.TicksPerMillisecond);
    }

    private static InvalidDataException Rejected(Uri source, string body, string reason, Exception? inner = null)
    {
        var quoted = body.Length > QuotedBodyLength ? body[..QuotedBodyLength] + "..." : body;
        return new InvalidDataException($"The server time from {source} was rejected: {reason}. Reply: {quoted}", inner);
    }
}
