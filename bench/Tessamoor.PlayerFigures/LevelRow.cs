/*
 * Times how a level opens by running the game twice against one data folder and reading the
 * figures out of the text it prints. Measure owns the folder and deletes it even when a run
 * throws, Run launches the game and parses its output with the Figures pattern, and ToString
 * formats a row whose columns must stay in step with Header.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessamoor.PlayerFigures;

/// <summary>One level opened twice on one fresh data folder: first with an empty raster cache, then with it filled.</summary>
internal sealed partial record LevelRow(string Level, LevelRun First, LevelRun Second)
{
    public const string Header = """
        | level | first run: shown | longest frame | second run: shown | longest frame | resident (peak) |
        |---|---:|---:|---:|---:|---:|
        """;

    public static LevelRow Measure(GameProgram game, string level)
    {
        var folder = GameProgram.FreshFolder(level);
        try
        {
            // Arguments are evaluated left to right, so the first call meets the empty folder and
            // the second finds what it left there.
            return new LevelRow(level, Run(game, level, folder), Run(game, level, folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Level} | {First.ShownSeconds:0.00} s | {First.LongestFrameMs:0} ms | {Second.ShownSeconds:0.00} s | {Second.LongestFrameMs:0} ms | {Second.ResidentMb:0} MB ({Second.PeakMb:0} MB) |");

    private static LevelRun Run(GameProgram game, string level, string folder)
    {
        string[] arguments = ["--level", level, "--accept-agreement", "--profile", "--frames", "120", "--data-dir", folder];
        var output = game.Run(arguments, TimeSpan.FromMinutes(2));
        var match = Figures().Match(output);
        if (!match.Success)
            throw new InvalidOperationException($"{level}: the game printed no level figures:\n{output}");
        double At(string name) => double.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
        return new LevelRun(At("shown"), At("longest"), At("resident"), At("peak"));
    }

    /// <summary>
    /// Tied to the game's exact wording: "shown 1.25 s after its scene was entered, longest frame
    /// 48 ms, resident 310 MB (peak 355 MB" yields 1.25, 48, 310 and 355.
    /// </summary>
    [GeneratedRegex(@"shown (?<shown>[\d.]+) s after its scene was entered, longest frame (?<longest>\d+) ms, resident (?<resident>\d+) MB \(peak (?<peak>\d+) MB")]
    private static partial Regex Figures();
}

internal sealed record LevelRun(double ShownSeconds, double LongestFrameMs, double ResidentMb, double PeakMb);
