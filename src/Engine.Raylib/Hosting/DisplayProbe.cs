using System.Globalization;
using System.Net.Sockets;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>
/// Asks, before raylib does, whether a window can open at all: raylib's X11 start-up crashes the process instead of
/// failing when there is no display, so the host checks first and can say why. The check knocks at the X server's
/// socket and makes no Xlib call: Xlib state left behind before GLFW starts made window openings crash at random.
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

    /// <summary>Whether an X server listens for <paramref name="display"/> ("[host]:number[.screen]"); null when the name is not one the probe knows.</summary>
    private static bool? Answers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        var host = display[..colon];
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || host.StartsWith('/'))
        {
            // A launchd-style path or anything unusual: leave it to the window library.
            return null;
        }

        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                // The server listens on the file and on the same name in the abstract namespace.
                return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
            }

            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
