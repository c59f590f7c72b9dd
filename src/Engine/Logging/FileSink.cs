/*
 * Holds one log file open from construction to disposal. The constructor moves an existing log
 * aside before it opens a new one, since opening would empty it. Writing and disposal share one
 * lock, so closing waits for a line in progress.
 */
using System.Text;

namespace Tessamoor.Engine.Logging;

/// <summary>Writes the log to a file, keeping the previous run's log beside it; with a clock, each line starts with its local time.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private readonly TimeProvider? _clock;

    public FileSink(string path, TimeProvider? clock = null)
    {
        _clock = clock;
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (File.Exists(path))
        {
            // For logs/run.log this gives logs/run-prev.log; the move replaces an earlier one, so
            // only one older log is kept.
            var previous = System.IO.Path.Combine(folder ?? string.Empty, System.IO.Path.GetFileNameWithoutExtension(path) + "-prev" + System.IO.Path.GetExtension(path));
            File.Move(path, previous, overwrite: true);
        }

        // Flushing after each write leaves little to lose in a crash, and read sharing lets other
        // programs open the log meanwhile.
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        // Keeps an entry's time and text together when several threads log.
        lock (_gate)
        {
            if (_clock is not null)
            {
                _writer.Write(_clock.GetLocalNow().ToString(TimeFormat, System.Globalization.CultureInfo.InvariantCulture));
                _writer.Write(' ');
            }

            _writer.WriteLine(entry.ToString());
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
