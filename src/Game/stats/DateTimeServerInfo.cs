using System.Text.Json.Serialization;

namespace Tessamoor.Game.Stats;

/// <summary>The server-time reply; member names are the JSON keys. Only <c>data.localTimestamp</c> is used.</summary>
public sealed class DateTimeServerInfo
{
    [JsonRequired]
    public DateTimeServerData? data;

    public int state;
}
