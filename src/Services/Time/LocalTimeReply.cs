/*
 * Shapes the server-time JSON: a state number and a data object holding one instant in two forms.
 */
using System.Text.Json.Serialization;

namespace Tessamoor.Services.Time;

/// <summary>The server-time reply; the game reads <c>data.localTimestamp</c>.</summary>
internal sealed record LocalTimeReply(
    [property: JsonPropertyName("state")] int State,
    [property: JsonPropertyName("data")] LocalTimeData Data);

/// <summary>
/// LocalTime is text without its offset; LocalTimestamp is Unix milliseconds in UTC.
/// </summary>
internal sealed record LocalTimeData(
    [property: JsonPropertyName("localTime")] string LocalTime,
    [property: JsonPropertyName("localTimestamp")] long LocalTimestamp);
