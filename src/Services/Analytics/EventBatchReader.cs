/*
 * Checks an uploaded JSON array event by event and builds one AnalyticsBatch from it, or a refusal
 * with its HTTP status. Read handles the body as a whole and calls ReadEvent for each item;
 * ReadEvent returns null on success or the text of the fault. The batch ID, install ID and count
 * of dropped parameters are passed by reference, so they carry over from one event to the next.
 * The first bad event refuses the whole batch. AnalyticsFilter shares IsToken, so a change to it
 * also changes which channels can be queried.
 */
using Tessamoor.Contracts.Analytics;
using System.Globalization;
using System.Text.Json;

namespace Tessamoor.Services.Analytics;

/// <summary>
/// Turns an upload body into a batch, or says why not. The body is a JSON array of events, each with the batch ID,
/// the install ID, the name, the channel, an optional time and optional parameters. Parameters whose names are not
/// the game's are dropped unread, so nothing about a person can be stored by a mistake in a client; messages name
/// the fault but never repeat a value.
/// </summary>
internal static class EventBatchReader
{
    private const int MaxNameLength = 100;
    /// <summary>
    /// The refusal texts here and in AnalyticsFilter spell out 64, so they must change along with
    /// this.
    /// </summary>
    private const int MaxTokenLength = 64;

    /// <summary>
    /// The array, an event and its parameters object use three levels, which leaves one for a
    /// nested parameter value. Anything deeper makes the parser throw, and the body is refused as
    /// not JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Json = new() { MaxDepth = 4 };

    // Times the store and the page can work with: none before the game existed, none far beyond the arrival.
    private static readonly DateTimeOffset EarliestTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Leaves room for client clocks that run ahead: a time exactly 24 hours after arrival passes,
    /// anything later is refused.
    /// </summary>
    private static readonly TimeSpan LatestAhead = TimeSpan.FromDays(1);

    public static BatchReadResult Read(ReadOnlySpan<byte> body, int maxEvents, DateTimeOffset receivedAt)
    {
        JsonDocument document;
        try
        {
            // Copied because the document keeps reading from its memory after Parse returns, and
            // it cannot hold on to a span.
            document = JsonDocument.Parse(body.ToArray(), Json);
        }
        catch (JsonException)
        {
            return BatchReadResult.Malformed("The body is not JSON.");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                return BatchReadResult.Malformed("The body must be a JSON array of events.");
            }

            var count = root.GetArrayLength();
            if (count == 0)
            {
                return BatchReadResult.Malformed("The batch holds no event.");
            }

            // Checked before any event is read. Too many events give 413, like too many bytes,
            // while faults of form give 400.
            if (count > maxEvents)
            {
                return BatchReadResult.TooLarge($"The batch holds {count} events; at most {maxEvents} are taken.");
            }

            string? batchId = null;
            string? installId = null;
            var events = new List<AnalyticsEvent>(count);
            var stripped = 0;
            var index = 0;
            foreach (var item in root.EnumerateArray())
            {
                string? error;
                AnalyticsEvent? e;
                try
                {
                    error = ReadEvent(item, receivedAt, ref batchId, ref installId, ref stripped, out e);
                }
                catch (InvalidOperationException)
                {
                    // The parser checks structure only; a text is decoded when it is read, and then invalid UTF-8
                    // or a lone surrogate escape is found.
                    return BatchReadResult.Malformed($"Event {index}: a text holds invalid UTF-8 or a lone surrogate.");
                }

                if (error is not null)
                {
                    return BatchReadResult.Malformed($"Event {index}: {error}");
                }

                events.Add(e!);
                index++;
            }

            // The batch has at least one event and each one passed, so both IDs are set by now.
            return BatchReadResult.Read(new AnalyticsBatch(batchId!, installId!, events), stripped);
        }
    }

    private static string? ReadEvent(JsonElement item, DateTimeOffset receivedAt, ref string? batchId, ref string? installId, ref int stripped, out AnalyticsEvent? result)
    {
        result = null;
        if (item.ValueKind != JsonValueKind.Object)
        {
            return "must be an object.";
        }

        if (Text(item, "batchId") is not { } batch || !IsToken(batch, 8))
        {
            return "batchId must be 8 to 64 letters, digits, '-' or '_'.";
        }

        if (Text(item, "installId") is not { } install || !IsInstallId(install))
        {
            return "installId must be 32 lowercase hexadecimal digits.";
        }

        // The first event sets both IDs and later ones are compared with them, so a batch cannot
        // mix installs. The comparison is case-sensitive.
        if ((batchId ??= batch) != batch || (installId ??= install) != install)
        {
            return "every event of a batch must carry the same batchId and installId.";
        }

        if (Text(item, "name") is not { } name || !IsEventName(name))
        {
            return $"name must start with {AnalyticsEvents.EventPrefix} and hold at most {MaxNameLength} letters, digits, '-' or '_'.";
        }

        if (Text(item, "channel") is not { } channel || !IsToken(channel, 1))
        {
            return "channel must be 1 to 64 letters, digits, '-' or '_'.";
        }

        // Kept when time is missing or null, so such an event counts as happening on arrival.
        var time = receivedAt;
        if (item.TryGetProperty("time", out var timeValue) && timeValue.ValueKind != JsonValueKind.Null)
        {
            // A time without an offset is read as UTC; one with an offset keeps it until the
            // conversion at the end, where 10:00+02:00 becomes 08:00 UTC.
            if (timeValue.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParse(timeValue.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out time))
            {
                return "time must be an ISO 8601 date and time.";
            }

            if (time < EarliestTime || time > receivedAt + LatestAhead)
            {
                return "time must lie between the year 2000 and a day after the batch arrives.";
            }
        }

        string? level = null, question = null, collection = null;
        double? duration = null;
        if (item.TryGetProperty("parameters", out var parameters) && parameters.ValueKind != JsonValueKind.Null)
        {
            if (parameters.ValueKind != JsonValueKind.Object)
            {
                return "parameters must be an object.";
            }

            // Names are matched case-sensitively. If one of the four known names appears twice,
            // the last value wins, but each of its values must pass the check.
            foreach (var parameter in parameters.EnumerateObject())
            {
                switch (parameter.Name)
                {
                    case AnalyticsEvents.LevelKey:
                        if (!TryIdentifier(parameter.Value, out level))
                        {
                            return "parameter level must be an identifier.";
                        }

                        break;
                    case AnalyticsEvents.QuestionKey:
                        if (!TryIdentifier(parameter.Value, out question))
                        {
                            return "parameter question must be an identifier.";
                        }

                        break;
                    case AnalyticsEvents.CollectionKey:
                        if (!TryIdentifier(parameter.Value, out collection))
                        {
                            return "parameter collection must be an identifier.";
                        }

                        break;
                    case AnalyticsEvents.DurationKey:
                        if (!TryDuration(parameter.Value, out var d))
                        {
                            return "parameter duration must be a number of zero or more.";
                        }

                        // Assigned only from a value that was given, so null means no duration
                        // while 0 is a real one.
                        duration = d;
                        break;
                    default:
                        // Counted across the whole batch and without looking at the value, so an
                        // unknown parameter never causes a refusal.
                        stripped++;
                        break;
                }
            }
        }

        // The play-time event names its level instead of carrying it.
        if (level is null && name.StartsWith(AnalyticsEvents.LevelTimePrefix, StringComparison.Ordinal))
        {
            // Reached only if no level parameter was given. The prefix followed by 3_2 gives level
            // 3_2; the bare prefix leaves the level null.
            var suffix = name[AnalyticsEvents.LevelTimePrefix.Length..];
            level = suffix.Length > 0 ? suffix : null;
        }

        result = new AnalyticsEvent(name, channel, time.ToUniversalTime(), level, question, collection, duration);
        return null;
    }

    /// <summary>
    /// Missing, null and non-string values all give null, which callers refuse with the same
    /// message as a badly formed text.
    /// </summary>
    private static string? Text(JsonElement item, string property) =>
        item.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static bool TryIdentifier(JsonElement value, out string? text)
    {
        // A number keeps the spelling it was sent with, so 12 becomes "12" and 1.50 stays "1.50",
        // while 1e+5 fails on the plus sign. Unlike IsToken, dots are allowed.
        text = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => null,
        };
        return text is { Length: > 0 and <= MaxTokenLength } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
    }

    private static bool TryDuration(JsonElement value, out double duration)
    {
        duration = 0;
        var ok = value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetDouble(out duration),
            JsonValueKind.String => double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out duration),
            _ => false,
        };
        // The finite test is needed because double.TryParse accepts the texts "NaN" and
        // "Infinity". Both 2.5 and "2.5" give 2.5; "2,5" fails.
        return ok && double.IsFinite(duration) && duration >= 0;
    }

    /// <summary>
    /// ASCII only, so accented letters and other scripts are refused. Batch IDs ask for a minimum
    /// of 8, channels for 1.
    /// </summary>
    public static bool IsToken(string text, int minLength) =>
        text.Length >= minLength && text.Length <= MaxTokenLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Capitals are refused, so one install cannot appear under two spellings of its ID; a GUID
    /// written with hyphens is refused too.
    /// </summary>
    private static bool IsInstallId(string text) =>
        text.Length == 32 && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private static bool IsEventName(string text) =>
        text.Length <= MaxNameLength
        && text.StartsWith(AnalyticsEvents.EventPrefix, StringComparison.Ordinal)
        && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}

/// <summary>A batch read from a body, or the reason it was refused and the status that goes with it.</summary>
internal sealed record BatchReadResult(AnalyticsBatch? Batch, int StrippedParameters, string? Error, int Status)
{
    /// <summary>
    /// The three factories set either Batch or Error and leave the other null, which lets the
    /// caller decide by Batch alone.
    /// </summary>
    public static BatchReadResult Read(AnalyticsBatch batch, int stripped) => new(batch, stripped, null, StatusCodes.Status200OK);

    public static BatchReadResult Malformed(string error) => new(null, 0, error, StatusCodes.Status400BadRequest);

    public static BatchReadResult TooLarge(string error) => new(null, 0, error, StatusCodes.Status413PayloadTooLarge);
}
