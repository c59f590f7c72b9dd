using System.Text.Json.Serialization;

namespace Tessamoor.Game.Stats;

/// <summary>The <c>data</c> member of the server-time reply.</summary>
public sealed class DateTimeServerData
{
    public string? localTime;

    /// <summary>Milliseconds since 1970-01-01T00:00:00 UTC.</summary>
    [JsonRequired]
    public ulong localTimestamp;
}
