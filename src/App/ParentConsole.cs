using System.Runtime.InteropServices;

namespace Tessamoor.App;

/// <summary>
/// On Windows the game is a windowed program, so it has no console of its own; started from a terminal it writes
/// into that terminal (--version, --help, headless runs), and started from the desktop it writes nowhere but its log.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;

    public static void Attach()
    {
        if (OperatingSystem.IsWindows())
        {
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
