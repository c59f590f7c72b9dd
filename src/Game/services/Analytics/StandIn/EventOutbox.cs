using System.Text;
using System.Text.Json;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>
/// What of the event file has reached the services. The file only grows, so a batch is a byte range of it; the
/// range and its batch ID are written down before the batch is sent, and the range counts as sent only once the
/// services said so. After a crash the same range goes again under the same ID, which the services store once.
/// Runs off the main loop; one caller at a time. The file is cut (<see cref="Trim"/>) only under the gate it shares
/// with the writer, so a batch never reads offsets that moved.
/// </summary>
internal sealed class EventOutbox(string eventsPath, string statePath, string installId, object fileGate)
{
    public const string StateFileName = "analytics-outbox.json";

    /// <summary>The next batch: the one written down and not yet sent, or a new one; null when all is sent.</summary>
    public OutboxBatch? Next(int maxEvents, int maxBytes)
    {
        lock (fileGate)
        {
            return NextUnderGate(maxEvents, maxBytes);
        }
    }

    private OutboxBatch? NextUnderGate(int maxEvents, int maxBytes)
    {
        var state = LoadState();
        var length = File.Exists(eventsPath) ? new FileInfo(eventsPath).Length : 0;
        if (length < state.Sent || (state.BatchEnd is { } end && length < end))
        {
            Log.Warning("The analytics event file is shorter than what was sent from it; it is sent again from its start.");
            state = new OutboxState(0, null, null);
            SaveState(state);
        }

        if (state.BatchId is { } pendingId && state.BatchEnd is { } pendingEnd)
        {
            var lines = ReadLines(state.Sent, pendingEnd - state.Sent, int.MaxValue, out _);
            return Build(pendingId, state.Sent, pendingEnd, lines);
        }

        var fresh = ReadLines(state.Sent, Math.Min(length - state.Sent, maxBytes), maxEvents, out var used);
        if (used == 0 && length - state.Sent > maxBytes)
        {
            // One line longer than a batch goes alone rather than blocking the rest.
            fresh = ReadLines(state.Sent, length - state.Sent, 1, out used);
        }

        if (used == 0)
        {
            return null;
        }

        var id = Guid.NewGuid().ToString("N");
        SaveState(new OutboxState(state.Sent, id, state.Sent + used));
        return Build(id, state.Sent, state.Sent + used, fresh);
    }

    /// <summary>The services took the batch (or it holds nothing they could take): its range is done.</summary>
    public void MarkSent(OutboxBatch batch)
    {
        lock (fileGate)
        {
            // Offsets as written down now: a cut of the file while the batch was away moved them. A batch whose
            // lines were cut meanwhile is no longer written down at all.
            if (LoadState() is { BatchEnd: { } end } state && state.BatchId == batch.Id)
            {
                SaveState(new OutboxState(end, null, null));
            }
        }
    }

    /// <summary>The batch was too large for the services; it is cut again, smaller, under a new ID.</summary>
    public void Forget(OutboxBatch batch)
    {
        lock (fileGate)
        {
            if (LoadState() is var state && state.BatchId == batch.Id)
            {
                SaveState(new OutboxState(state.Sent, null, null));
            }
        }
    }

    /// <summary>
    /// Cuts the event file to at most <paramref name="keepBytes"/> of its end: what was sent goes first; if the
    /// unsent part is still too large, its oldest whole lines go too, with a log line. Offsets written down move with
    /// the cut; a batch under way whose lines are cut is forgotten (its events are among those dropped).
    /// </summary>
    public static void Trim(string eventsPath, string statePath, long keepBytes)
    {
        if (!File.Exists(eventsPath))
        {
            return;
        }

        var bytes = File.ReadAllBytes(eventsPath);
        var state = LoadState(statePath);
        var sent = Math.Clamp(state.Sent, 0, bytes.LongLength);
        var cut = sent;
        if (bytes.LongLength - cut > keepBytes)
        {
            // The first line that starts at or after the point that keeps keepBytes.
            var from = bytes.LongLength - keepBytes;
            var newline = Array.IndexOf(bytes, (byte)'\n', (int)Math.Max(from - 1, 0));
            cut = newline < 0 ? bytes.LongLength : newline + 1;
            var dropped = CountLines(bytes, sent, cut);
            Log.Warning($"The analytics event file reached its size limit; the {dropped} oldest events not yet sent were dropped.");
        }

        var kept = bytes.AsSpan((int)cut).ToArray();
        var moved = state.BatchId is not null && state.BatchEnd is { } end && cut <= sent && end <= bytes.LongLength
            ? new OutboxState(sent - cut, state.BatchId, end - cut)
            : new OutboxState(Math.Max(0, sent - cut), null, null);
        var temporary = eventsPath + ".tmp";
        File.WriteAllBytes(temporary, kept);
        SaveState(statePath, moved);
        File.Move(temporary, eventsPath, overwrite: true);
    }

    private static long CountLines(byte[] bytes, long from, long to)
    {
        long lines = 0;
        for (var i = from; i < to; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                lines++;
            }
        }

        return lines;
    }

    /// <summary>Bytes of the event file not yet sent.</summary>
    public long Unsent()
    {
        lock (fileGate)
        {
            var length = File.Exists(eventsPath) ? new FileInfo(eventsPath).Length : 0;
            return Math.Max(0, length - LoadState().Sent);
        }
    }

    private OutboxBatch Build(string id, long start, long end, List<string> lines)
    {
        var events = new List<string>(lines.Count);
        foreach (var line in lines)
        {
            if (WireEvent(line, id) is { } json)
            {
                events.Add(json);
            }
        }

        return new OutboxBatch(id, start, end, events.Count, "[" + string.Join(",", events) + "]");
    }

    // Whole lines only: a line still being written has no line break yet and waits for the next batch.
    private List<string> ReadLines(long start, long count, int maxLines, out long used)
    {
        used = 0;
        var lines = new List<string>();
        if (count <= 0)
        {
            return lines;
        }

        var buffer = new byte[count];
        using (var stream = new FileStream(eventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            stream.Position = start;
            stream.ReadExactly(buffer);
        }

        var position = 0;
        while (lines.Count < maxLines)
        {
            var newline = Array.IndexOf(buffer, (byte)'\n', position);
            if (newline < 0)
            {
                break;
            }

            lines.Add(Encoding.UTF8.GetString(buffer, position, newline - position));
            position = newline + 1;
        }

        used = position;
        return lines;
    }

    // A line of the event file becomes an event of the upload; a damaged line is left out with a warning.
    private string? WireEvent(string line, string batchId)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("batchId", batchId);
                json.WriteString("installId", installId);
                json.WriteString("name", root.GetProperty("event").GetString());
                json.WriteString("channel", root.GetProperty("channel").GetString());
                if (root.TryGetProperty("time", out var time) && time.ValueKind == JsonValueKind.String)
                {
                    json.WriteString("time", time.GetString());
                }

                if (root.TryGetProperty("attributes", out var attributes) && attributes.ValueKind == JsonValueKind.Object)
                {
                    json.WritePropertyName("parameters");
                    attributes.WriteTo(json);
                }

                json.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.ToArray());
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning("A damaged line of the analytics event file is left out of the upload.");
            return null;
        }
    }

    private OutboxState LoadState() => LoadState(statePath);

    private void SaveState(OutboxState state) => SaveState(statePath, state);

    private static OutboxState LoadState(string statePath)
    {
        if (!File.Exists(statePath))
        {
            return new OutboxState(0, null, null);
        }

        try
        {
            var state = JsonSerializer.Deserialize<OutboxState>(File.ReadAllText(statePath));
            if (state is { Sent: >= 0 } && (state.BatchId is null) == (state.BatchEnd is null) && (state.BatchEnd is null || state.BatchEnd > state.Sent))
            {
                return state;
            }
        }
        catch (JsonException)
        {
        }

        // Sending everything again is safe only for batches already sent under their IDs; a lost record means
        // some events may arrive twice, which is better than losing them.
        Log.Warning("The analytics outbox record is unreadable; the event file is sent again from its start.");
        return new OutboxState(0, null, null);
    }

    private static void SaveState(string statePath, OutboxState state) => DurableFile.WriteAllText(statePath, JsonSerializer.Serialize(state));

    private sealed record OutboxState(long Sent, string? BatchId, long? BatchEnd);
}

/// <summary>A batch ready to post: its ID, its byte range in the event file and its JSON body.</summary>
internal sealed record OutboxBatch(string Id, long Start, long End, int EventCount, string Json);
