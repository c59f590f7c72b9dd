namespace Tessamoor.App;

/// <summary>
/// Keeps one running game per data folder: two would write over each other's saves and logs. The lock is the
/// operating system's, on a small file in the folder, so it is released however the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Tessamoor.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? warning)
    {
        _file = file;
        Warning = warning;
    }

    /// <summary>Why the folder could not be locked although no other game holds it (a read-only folder); null when locked.</summary>
    public string? Warning { get; }

    /// <summary>Takes the lock, or returns null when another running game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), null);
        }
        catch (IOException) when (File.Exists(path) && IsHeld(path))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: an existing lock file still locks for reading; without one nothing can be written
            // here anyway, so two games cannot harm each other.
            if (File.Exists(path))
            {
                try
                {
                    return new DataFolderLock(Open(path, FileMode.Open, FileAccess.Read), null);
                }
                catch (IOException) when (IsHeld(path))
                {
                    return null;
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    return new DataFolderLock(null, $"The data folder \"{folder}\" could not be locked ({again.Message}).");
                }
            }

            return new DataFolderLock(null, $"The data folder \"{folder}\" could not be locked ({ex.Message}).");
        }
    }

    public void Dispose() => _file?.Dispose();

    // On Linux and macOS FileShare.None takes an exclusive advisory lock on the file; on Windows it denies other opens.
    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 1, FileOptions.None);

    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = Open(path, FileMode.Open, FileAccess.Read);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
