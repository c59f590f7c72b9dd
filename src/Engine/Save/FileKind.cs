using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Save;

/// <summary>
/// What a path names once links are followed: a regular file, or something else (a FIFO, a device, a socket) that
/// must not be opened as a save. Opening a FIFO blocks until a writer comes; a device such as /dev/zero never ends.
/// </summary>
internal static unsafe partial class FileKind
{
    private const int CurrentFolder = -100;
    private const uint TypeWanted = 0x1;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;
    private const ushort DirectoryType = 0x4000;

    /// <summary>
    /// True when the path (after links) is a regular file or a folder, or when the platform cannot tell; false for
    /// anything else. A missing path is left to the caller's open.
    /// </summary>
    public static bool IsRegularOrFolder(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // statx's record has one layout on every Linux architecture, unlike stat's.
        var buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(CurrentFolder, path, 0, TypeWanted, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }

        if (result != 0)
        {
            return true;
        }

        var mode = *(ushort*)(buffer + 28);
        return (mode & TypeMask) is RegularType or DirectoryType;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, uint mask, byte* record);
}
