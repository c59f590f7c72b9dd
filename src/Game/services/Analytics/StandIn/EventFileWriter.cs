using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>
/// Appends lines to one file off the main loop, in the order they were given, within a size cap and never into the
/// free space the save needs.
/// </summary>
internal sealed class EventFileWriter(string path, string statePath, long maxBytes, long reserveBytes)
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private long _written;
    private bool _outOfRoom;

    public string Path { get; } = path;

    /// <summary>Shared with the outbox: the file is cut only while no batch is being read from it.</summary>
    public object FileGate { get; } = new();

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
            var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (!HasRoom(bytes))
            {
                return;
            }

            lock (FileGate)
            {
                if (File.Exists(Path) && new FileInfo(Path).Length + bytes > maxBytes)
                {
                    EventOutbox.Trim(Path, statePath, maxBytes / 2);
                }
            }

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

    // The save shares this disk: events stop before they take the space it needs to be written.
    private bool HasRoom(long bytes)
    {
        var free = FreeBytes();
        var room = free is not { } left || left - bytes >= reserveBytes;
        if (room != !_outOfRoom)
        {
            _outOfRoom = !room;
            if (room)
            {
                Log.Info("The data folder has room again; analytics events are recorded again.");
            }
            else
            {
                Log.Warning($"The data folder's disk has {free} bytes free, less than the {reserveBytes} kept for the save; analytics events are dropped until there is room.");
            }
        }

        return room;
    }

    private long? FreeBytes()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
