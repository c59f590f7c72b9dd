using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>Appends lines to one file off the main loop, in the order they were given.</summary>
internal sealed class EventFileWriter(string path)
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private long _written;

    public string Path { get; } = path;

    /// <summary>Lines handled so far (written, or given up on with a warning); grows whenever the file may have grown.</summary>
    public long Written => Interlocked.Read(ref _written);

    public Task Idle
    {
        get
        {
            lock (_gate)
            {
                return _tail;
            }
        }
    }

    public void Append(string line)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => Write(line), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task Write(string line)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            await File.AppendAllTextAsync(Path, line + "\n").ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics events could not be written: " + ex.Message);
        }
        finally
        {
            Interlocked.Increment(ref _written);
        }
    }
}
