/*
 * Opening the sink moves an existing log aside and creates a fresh one, to which Write adds
 * entries under the lock that Dispose also takes.
 */
using System.Text;

namespace Tessamoor.Engine.Logging;

/// <summary>Writes the log to a file, keeping the previous run's log beside it.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (File.Exists(path))
        {
            // For example, game.log becomes game-prev.log in the same folder, replacing an older
            // one. This must precede FileMode.Create, which would empty the log.
            var previous = System.IO.Path.Combine(folder ?? string.Empty, System.IO.Path.GetFileNameWithoutExtension(path) + "-prev" + System.IO.Path.GetExtension(path));
            File.Move(path, previous, overwrite: true);
        }

        // AutoFlush passes each entry on at once, so the last ones survive a crash of the process.
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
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
