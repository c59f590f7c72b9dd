using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Raylib.Audio;

/// <summary>
/// On Linux without a sound card, ALSA prints dozens of lines to stderr while the device is probed.
/// The host reports a missing device itself, in one log line, so ALSA's own printing is turned off.
/// </summary>
internal static unsafe class AlsaDiagnostics
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments are all it passes that matter, and none are read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
