using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>
/// Asks, before raylib does, whether a window can open at all: raylib's X11 start-up crashes the process instead of
/// failing when there is no display, so the host checks first and can say why.
/// </summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    // The probe's connection stays open: closing it just before raylib opens its own let the GL driver reuse what it
    // kept for the closed one, and the window's start crashed the process about half the time under Xvfb.
    private static nint _connection;

    /// <summary>Null when a display is there to open the window on; otherwise what is missing, for the player.</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? WhyNoDisplay(Environment.GetEnvironmentVariable, TryConnect)
            : null;

    internal static string? WhyNoDisplay(Func<string, string?> environment, Func<bool?> tryConnect)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window is drawn through X11; a Wayland desktop provides it through Xwayland, which sets DISPLAY.
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)"
                : "the Wayland desktop offers no X11 display (DISPLAY is empty; install or enable Xwayland)";
        }

        return tryConnect() == false ? $"the display \"{display}\" refuses the connection" : null;
    }

    /// <summary>True or false when Xlib could be asked; null without Xlib (raylib then reports its own failure).</summary>
    private static bool? TryConnect()
    {
        if (_connection != 0)
        {
            return true;
        }

        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0)
            {
                return false;
            }

            _connection = connection;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);
}
