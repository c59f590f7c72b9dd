using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessamoor.Engine.Raylib.Hosting;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>
/// The built program in a window on a managed display, with a fresh data folder of its own; it is driven from outside
/// with xdotool and looked at by reading the screen back, as a player's hand and eyes meet it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly ManagedDisplay _display;
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    private GameWindow(ManagedDisplay display, Process process, string dataFolder, string id)
    {
        _display = display;
        _process = process;
        _output = process.StandardOutput.ReadToEndAsync();
        _errors = process.StandardError.ReadToEndAsync();
        DataFolder = dataFolder;
        Id = id;
    }

    public string DataFolder { get; }

    /// <summary>The window's id for xdotool.</summary>
    public string Id { get; }

    public static GameWindow Start(ManagedDisplay display, params string[] programArgs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tessamoor.dll");
        Assert.True(File.Exists(program), $"The program was not built next to the tests: {program}");
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-os-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var arg in new[] { program, "--data-dir", folder }.Concat(programArgs))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var id = display.XDoTool("search", "--sync", "--onlyvisible", "--name", "^Tessamoor$").Split('\n')[0];
        var window = new GameWindow(display, process, folder, id);
        display.XDoTool("windowactivate", "--sync", id);
        return window;
    }

    /// <summary>Where the window's drawing area sits on the screen.</summary>
    public (int X, int Y, int Width, int Height) Client()
    {
        var shell = _display.XDoTool("getwindowgeometry", "--shell", Id);
        int Read(string name) => int.Parse(shell.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Read("X"), Read("Y"), Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>The screen pixel that shows a game pixel (y up, 1080 x 1920), through the window's letterbox.</summary>
    public (int X, int Y) ScreenOf(Vector2 game)
    {
        var (x, y, width, height) = Client();
        var point = Letterbox.Fit(width, height, 1080, 1920).GameToWindow(game);
        return (x + (int)MathF.Round(point.X), y + (int)MathF.Round(point.Y));
    }

    /// <summary>What the window shows now, addressed in game pixels.</summary>
    public Picture Look()
    {
        var (x, y, width, height) = Client();
        return new Picture(ScreenGrab.Take(_display.Name, x, y, width, height));
    }

    /// <summary>Waits for the program's log to hold <paramref name="line"/>.</summary>
    public bool WaitForLog(string line, TimeSpan within)
    {
        var log = Path.Combine(DataFolder, "Player.log");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (_process.HasExited)
                return false;
            if (File.Exists(log) && ReadShared(log).Contains(line, StringComparison.Ordinal))
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Polls <paramref name="condition"/> on what the window shows until it holds.</summary>
    public bool WaitForPicture(Func<Picture, bool> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (condition(Look()))
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Waits for the program to end by itself; null when it is still running after <paramref name="within"/>.</summary>
    public int? WaitForExit(TimeSpan within) => _process.WaitForExit(within) ? _process.ExitCode : null;

    /// <summary>What the program printed, once it has ended.</summary>
    public string Printed => _process.HasExited ? _output.Result + _errors.Result : string.Empty;

    /// <summary>What the program printed and logged, for a failure's message.</summary>
    public string Transcript()
    {
        var log = Path.Combine(DataFolder, "Player.log");
        var printed = _process.HasExited ? _output.Result + _errors.Result : "(still running)";
        return $"printed:\n{printed}\nlog:\n{(File.Exists(log) ? ReadShared(log) : "(none)")}";
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        _process.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file the killed program still held: the temporary folder is left to the system.
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
