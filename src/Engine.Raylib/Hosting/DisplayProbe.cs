using System.Globalization;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>
/// Asks, before raylib does, whether a window can open at all: raylib's X11 start-up crashes the process instead of
/// failing when there is no display, so the host checks first and can say why.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a display is there to open the window on; otherwise what is missing, for the player.</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? WhyNoDisplay(Environment.GetEnvironmentVariable, Answers)
            : null;

    internal static string? WhyNoDisplay(Func<string, string?> environment, Func<string, bool?> answers)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window is drawn through X11; a Wayland desktop provides it through Xwayland, which sets DISPLAY.
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)"
                : "the Wayland desktop offers no X11 display (DISPLAY is empty; install or enable Xwayland)";
        }

        return answers(display) == false ? $"the display \"{display}\" refuses the connection" : null;
    }

    /// <summary>
    /// Whether an X server listens for a local <paramref name="display"/> (":number[.screen]"): its socket file or its
    /// abstract socket is there. Only looked up, never connected to: even a bare connection to the server just before
    /// GLFW's made window openings crash at random. Null for a display on another host, which only the window can tell.
    /// </summary>
    private static bool? Answers(string display)
    {
        var colon = display.LastIndexOf(':');
        var host = colon < 0 ? null : display[..colon];
        if (host is null || (host.Length > 0 && host != "unix")
            || !int.TryParse(display[(colon + 1)..].Split('.')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return null;
        }

        var path = $"/tmp/.X11-unix/X{number}";
        if (File.Exists(path))
        {
            return true;
        }

        try
        {
            // The same name in the abstract namespace, which Xwayland and Xvfb also listen on.
            return File.ReadLines("/proc/net/unix").Any(line => line.EndsWith(" @" + path, StringComparison.Ordinal));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
