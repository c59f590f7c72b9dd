/*
 * Collects log entries in one list, which also serves as the lock, so threads may log while
 * another reads or clears.
 */
namespace Tessamoor.Engine.Logging;

/// <summary>Keeps every entry in memory, for tests and for the on-screen developer console.</summary>
public sealed class CaptureSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public CaptureSink(bool attach = true)
    {
        if (attach)
        {
            Log.AddSink(this);
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Copies under the lock, so a caller can enumerate the result while logging goes on.
            // Every read pays for a full copy; take it once rather than indexing the property in a
            // loop.
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
