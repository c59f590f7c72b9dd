using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Save;

/// <summary>
/// Flushes a folder's entries to disk. A rename is only durable once the folder that holds it is synced;
/// without it a power cut can bring back the old name.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Syncs the folder; false when the platform or the file system does not allow it.</summary>
    public static bool Sync(string folder)
    {
        // NTFS journals renames itself, and a folder cannot be opened for fsync there.
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        var fd = Open(folder, ReadOnly);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
