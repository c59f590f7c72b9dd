using System.Globalization;
using Tessamoor.PlayerFigures;

// What a player feels, measured on the built game in a window: per level the first-run and second-run time from
// its scene entered to it shown whole, the longest frame and the resident memory; then the CPU a still start screen
// and a still level take against a raw raylib loop showing the same picture, run in turn.
if (args is ["--raw-loop", var picture])
    return RawLoop.Run(picture);
if (args is ["--raw-window"])
    return RawLoop.OneFrame();

var game = GameProgram.Find();
var options = FiguresOptions.Parse(args, game.ContentRoot);
Console.WriteLine($"game: {game.Describe()}");
if (options.Levels.Count > 0)
{
    Console.WriteLine();
    Console.WriteLine(LevelRow.Header);
    foreach (var level in options.Levels)
        Console.WriteLine(LevelRow.Measure(game, level).ToString());
}

if (options.IdleSeconds > 0)
{
    Console.WriteLine();
    Console.WriteLine(IdleRow.Header(options.IdleSeconds, options.IdlePairs));
    Console.WriteLine(IdleRow.Measure(game, "start screen", [], options).ToString());
    foreach (var level in options.IdleLevels)
        Console.WriteLine(IdleRow.Measure(game, $"`--level {level}`", ["--level", level], options).ToString());
}
return 0;

internal sealed record FiguresOptions(IReadOnlyList<string> Levels, IReadOnlyList<string> IdleLevels, int IdleSeconds, int IdlePairs)
{
    public static FiguresOptions Parse(string[] args, string contentRoot)
    {
        var levels = new List<string>();
        var idleLevels = new List<string> { "lv02" };
        var seconds = 10;
        var pairs = 3;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--idle-seconds":
                    seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--idle-pairs":
                    pairs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--idle-level":
                    idleLevels = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)];
                    break;
                case "--no-levels":
                    levels.Add("-");
                    break;
                default:
                    levels.Add(args[i]);
                    break;
            }
        }
        if (levels is ["-"])
            levels.Clear();
        else if (levels.Count == 0)
            levels.AddRange(Directory.GetDirectories(Path.Combine(contentRoot, "Assets", "Levels")).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal));
        return new FiguresOptions(levels, idleLevels, seconds, pairs);
    }
}
