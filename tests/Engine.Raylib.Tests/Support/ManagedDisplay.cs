using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>
/// An X display of the test's own with a window manager on it, so that windows can be minimized and lose focus as on
/// a desktop (bare Xvfb has neither). Windows are driven with xdotool.
/// </summary>
internal sealed class ManagedDisplay : IDisposable
{
    private readonly Process _server;
    private readonly Process _manager;
    /// <summary>
    /// Ids of the windows FocusOtherWindow has mapped, in order of creation.
    /// </summary>
    private readonly List<nint> _helpers = [];
    /// <summary>
    /// Zero until FocusOtherWindow first needs it. It stays open until Dispose because the X server
    /// destroys a client's windows when its connection closes, and the focus would go with them.
    /// </summary>
    private nint _connection;

    private ManagedDisplay(Process server, string name, Process manager)
    {
        _server = server;
        Name = name;
        _manager = manager;
    }

    public string Name { get; }

    /// <summary>Why a managed display cannot be made here; null when it can.</summary>
    public static string? Missing { get; } = FindMissing();

    public static ManagedDisplay Start()
    {
        // Descriptor 1 is standard output, which Tool redirects, so the display number arrives
        // through the pipe read below. No display is passed because this process is the one that
        // creates it.
        var server = Process.Start(Tool("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"], display: null))
            ?? throw new InvalidOperationException("Xvfb did not start.");
        // Xvfb picks a free display number and writes it on the descriptor it was given.
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        // The line is null when Xvfb closes its output without writing, for instance because it
        // exited early. Silence is a different case: WaitAsync throws after 20 seconds.
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it opened.");
        }

        // A printed "7" becomes ":7", the form that DISPLAY and XOpenDisplay take.
        var name = ":" + number.Trim();
        var manager = Process.Start(Tool("x-window-manager", [], name)) ?? throw new InvalidOperationException("The window manager did not start.");
        var display = new ManagedDisplay(server, name, manager);
        // Window activation is a request to the window manager, so the display is not handed out
        // before the manager answers.
        display.WaitForManager();
        return display;
    }

    /// <summary>Runs xdotool on this display; returns what it printed, failing the test when it fails.</summary>
    public string XDoTool(params string[] args)
    {
        using var process = Process.Start(Tool("xdotool", args, Name)) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // "search --sync" waits for the game's window, which a loaded machine can take a long time to open.
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish.");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.GetAwaiter().GetResult()}");
        return output.GetAwaiter().GetResult().Trim();
    }

    /// <summary>Maps a plain window of another client on the display and gives it the focus.</summary>
    public void FocusOtherWindow()
    {
        // One connection serves repeated calls; each call adds another window on it.
        if (_connection == 0)
        {
            _connection = XOpenDisplay(Name);
            Assert.True(_connection != 0, $"The display {Name} could not be opened.");
        }

        var screen = XDefaultScreen(_connection);
        var window = XCreateSimpleWindow(_connection, XRootWindow(_connection, screen), 20, 20, 200, 150, 0, 0, 0);
        XMapWindow(_connection, window);
        // Xlib buffers requests. Without the flush, xdotool, which is a separate client, could ask
        // for a window the server has not heard of yet.
        XFlush(_connection);
        _helpers.Add(window);
        // With --sync xdotool returns once the window is active, so the caller can rely on the
        // focus having moved. The id is passed in decimal.
        XDoTool("windowactivate", "--sync", window.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        // Closing talks to the server, so it comes before the server is killed; Xlib's default
        // answer to a lost server is to end the whole process.
        if (_connection != 0)
        {
            XCloseDisplay(_connection);
        }

        // The manager is a client of the server, so it is stopped first.
        foreach (var process in new[] { _manager, _server })
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(TimeSpan.FromSeconds(5));
            }

            process.Dispose();
        }
    }

    // The manager owns the display once it has put up its check window on the root. A loaded machine can take many
    // seconds to start it, so the wait is bounded by time, and a manager that quit says why at once.
    private void WaitForManager()
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < ManagerStartBound)
        {
            using var probe = Process.Start(Tool("xdotool", ["get_desktop"], Name))!;
            if (!probe.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                probe.Kill();
            }
            else if (probe.ExitCode == 0)
            {
                return;
            }

            if (_manager.HasExited)
            {
                Assert.Fail($"The window manager quit on the display {Name} (exit {_manager.ExitCode}): {_manager.StandardError.ReadToEnd()}");
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"The window manager did not take the display {Name} within {ManagerStartBound.TotalSeconds:0} s.");
    }

    private static readonly TimeSpan ManagerStartBound = TimeSpan.FromSeconds(90);

    private static ProcessStartInfo Tool(string name, IEnumerable<string> args, string? display)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // This changes the child's copy of the environment alone; the test process keeps its own
        // DISPLAY. With null the child inherits that one.
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return start;
    }

    /// <summary>
    /// Runs once, as the initializer of Missing, and reports the first obstacle it meets: the
    /// platform, then the tools in the order they are listed.
    /// </summary>
    private static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Window manager tests run on Linux only.";
        }

        foreach (var (tool, hint) in new[] { ("Xvfb", "an X virtual framebuffer (Xvfb)"), ("x-window-manager", "a window manager (none provides x-window-manager)"), ("xdotool", "xdotool") })
        {
            if (!OnPath(tool))
            {
                return $"No {hint} is installed; .ci/run installs what these tests need.";
            }
        }

        return null;
    }

    /// <summary>
    /// An unset PATH counts as empty, and empty entries are skipped because combining them with the
    /// name would look in the current directory.
    /// </summary>
    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, name)));

    /// <summary>
    /// Returns zero when the display cannot be opened, which FocusOtherWindow checks before using
    /// the handle.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XRootWindow(nint display, int screen);

    [DllImport("libX11.so.6")]
    private static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [DllImport("libX11.so.6")]
    private static extern int XMapWindow(nint display, nint window);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);
}
