/*
 * Runs the built program as a child process and returns its exit code and printed text. With
 * DISPLAY set it starts dotnet directly; otherwise it wraps the same command in xvfb-run. Run
 * needs one of the two, so callers check HasDisplay or XvfbRun beforehand.
 */
using System.Diagnostics;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>Runs the built program in a real window, under Xvfb when no display is set.</summary>
internal static class WindowRun
{
    /// <summary>
    /// Read anew on each access, so a test that changes DISPLAY for a while is noticed; XvfbRun is
    /// looked up once.
    /// </summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static (int ExitCode, string Output) Run(params string[] programArgs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tessamoor.dll");
        Assert.True(File.Exists(program), $"The program was not built next to the tests: {program}");
        // The dotnet command line sets this variable to its own executable, which keeps the child
        // on the same host; otherwise PATH decides.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = dotnet;
        }
        else
        {
            start.FileName = XvfbRun!;
            // The -a option picks a free display number, and -s takes the server's options as one
            // single argument. What follows is the command to run.
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet })
                start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(program);
        foreach (var arg in programArgs)
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Reading both streams during the run keeps a talkative program from blocking on a full
        // pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under xvfb-run the program is a descendant of the started process, so the whole tree
            // has to go.
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish within two minutes.");
        }
        // Errors are appended after the output, so the text does not show how the two interleaved
        // in time.
        return (process.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
