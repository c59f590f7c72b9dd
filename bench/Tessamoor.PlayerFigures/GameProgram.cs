/*
 * Finds the Release build of the game by walking up from this program's own folder, then launches
 * it as a child process with both output streams redirected. Run waits for the game to end and
 * returns its text, while Start hands over the live process, which the caller must drain, end and
 * dispose. Folders from FreshFolder are likewise the caller's to delete.
 */
using System.Diagnostics;

namespace Tessamoor.PlayerFigures;

/// <summary>The built game next to this program's sources, started as a process of its own.</summary>
internal sealed class GameProgram(string executable, string contentRoot)
{
    public string ContentRoot { get; } = contentRoot;

    public static GameProgram Find()
    {
        // The nearest ancestor holding a build wins; Parent is null at the drive root, which ends
        // the search.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var built = Path.Combine(folder.FullName, "src", "App", "bin", "Release", "net10.0");
            var executable = Path.Combine(built, OperatingSystem.IsWindows() ? "tessamoor.exe" : "tessamoor");
            if (File.Exists(executable))
                return new GameProgram(executable, Path.Combine(folder.FullName, "content"));
        }
        throw new InvalidOperationException("The game is not built: run `dotnet build src/App -c Release` first.");
    }

    public string Describe() => Path.GetFileName(executable) + " (Release build)";

    public Process Start(IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }

    /// <summary>Runs the game to its end and returns what it printed.</summary>
    public string Run(IEnumerable<string> arguments, TimeSpan patience)
    {
        using var process = Start(arguments);
        // Both reads start before the wait, because a child that fills an undrained pipe blocks on
        // its write and would not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            // Disposing a Process only releases its handle, so without the kill the game would run
            // on after the timeout.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {patience.TotalSeconds} s.");
        }
        return output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult();
    }

    public static string FreshFolder(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"tessamoor-figures-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
