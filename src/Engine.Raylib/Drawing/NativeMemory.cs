using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// Drawing SVG art on several workers leaves the C library's per-thread heaps holding the documents' freed memory;
/// once a batch of art is done it is handed back to the system, so the game's resident memory stays at what it uses.
/// </summary>
internal static partial class NativeMemory
{
    public static void GiveBackFreed()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // On a worker: trimming walks every heap, which the frame's thread should not wait for.
        _ = Task.Run(static () =>
        {
            try
            {
                _ = MallocTrim(0);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without it (musl) keeps its memory; nothing else depends on this.
            }
        });
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
