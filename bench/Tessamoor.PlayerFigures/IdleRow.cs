using System.Diagnostics;
using System.Globalization;

namespace Tessamoor.PlayerFigures;

/// <summary>
/// The CPU a still scene of the game takes in its window, against a raw raylib loop that clears and shows a screenshot
/// of the same scene each frame, run in turn (game, raw, game, raw ...) so a drift of the machine's speed hits both.
/// </summary>
internal sealed record IdleRow(string Scene, IReadOnlyList<double> Game, IReadOnlyList<double> Raw)
{
    // Start-up, the level's entry, its first dialogue typing: over before the still part is measured.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);

    public static string Header(int seconds, int pairs) => string.Create(CultureInfo.InvariantCulture, $"""
        CPU of the process over {seconds} s of a still picture (100% = one core), {pairs} runs of each in turn, median and range:

        | still picture | game | raw raylib loop | ratio |
        |---|---:|---:|---:|
        """);

    public static IdleRow Measure(GameProgram game, string scene, string[] arguments, FiguresOptions options)
    {
        var folder = GameProgram.FreshFolder("idle");
        try
        {
            var shot = Path.Combine(folder, "still.png");
            // The picture the raw loop shows: the scene itself, shot by the game once it is still.
            game.Run([.. arguments, "--accept-agreement", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--frames", "480"], TimeSpan.FromMinutes(2));
            if (!File.Exists(shot))
                throw new InvalidOperationException($"{scene}: the game wrote no screenshot.");
            // This program again, as its own process (its launcher beside it, whether it was started by it or by dotnet).
            var self = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tessamoor.PlayerFigures.exe" : "Tessamoor.PlayerFigures");
            var gameCpu = new List<double>();
            var rawCpu = new List<double>();
            for (var pair = 0; pair < options.IdlePairs; pair++)
            {
                gameCpu.Add(Sample(game.Start([.. arguments, "--accept-agreement", "--data-dir", Path.Combine(folder, "data")]), options.IdleSeconds));
                var raw = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                raw.ArgumentList.Add("--raw-loop");
                raw.ArgumentList.Add(shot);
                rawCpu.Add(Sample(Process.Start(raw)!, options.IdleSeconds));
            }
            return new IdleRow(scene, gameCpu, rawCpu);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public override string ToString()
    {
        var ratios = Game.Zip(Raw, (g, r) => g / r).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"| {Scene} | {Median(Game):0.0}% ({Game.Min():0.0}-{Game.Max():0.0}) | {Median(Raw):0.0}% ({Raw.Min():0.0}-{Raw.Max():0.0}) | {Median(ratios):0.00}x ({ratios.Min():0.00}-{ratios.Max():0.00}) |");
    }

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2d;
    }

    /// <summary>CPU share of the process (all its threads) over <paramref name="seconds"/> once it has settled; ends it.</summary>
    private static double Sample(Process process, int seconds)
    {
        using (process)
        {
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            try
            {
                Thread.Sleep(Settle);
                if (process.HasExited)
                    throw new InvalidOperationException($"The measured program ended early (exit {process.ExitCode}).");
                var before = process.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                process.Refresh();
                var used = process.TotalProcessorTime - before;
                return used.TotalSeconds / clock.Elapsed.TotalSeconds * 100d;
            }
            finally
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }
            }
        }
    }
}
