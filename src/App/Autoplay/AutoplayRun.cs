using Tessamoor.Contracts;
using System.Diagnostics;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Level;

namespace Tessamoor.App.Autoplay;

/// <summary>
/// <c>--headless --autoplay</c>: the game on a headless host with the bot's hands on its input. Frames run back to
/// back, each advancing game time by one frame's step; only while the bot waits on the wall clock (the services at
/// start-up, an advert loading) does a frame yield a moment, so those answers can arrive. While a level's content
/// loads, frames run no faster than the wall clock: the load is real work on worker threads, and the entry's watch
/// counts game time, so a loaded machine's slow load would otherwise be given up long before its time.
/// </summary>
public static class AutoplayRun
{
    private static readonly TimeSpan WallClockPause = TimeSpan.FromMilliseconds(2);

    private static readonly TimeSpan FrameStep = TimeSpan.FromSeconds(HeadlessHost.DefaultDelta);

    public static AutoplayReport Play(GameLoop loop, Autoplayer bot, Func<bool>? quit = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(bot);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!bot.Done)
        {
            if (quit?.Invoke() == true || Application.QuitRequested)
            {
                bot.Stop("the game quit");
                break;
            }

            bot.BeforeFrame();
            var now = clock.Elapsed;
            loop.Step(HeadlessHost.DefaultDelta, (now - last).TotalSeconds);
            last = now;
            if (LevelManager.EntryUnderWay)
            {
                var spare = FrameStep - (clock.Elapsed - now);
                if (spare > TimeSpan.Zero)
                {
                    Thread.Sleep(spare);
                }
            }
            else if (bot.WaitsOnWallClock)
            {
                Thread.Sleep(WallClockPause);
            }
        }

        return bot.Report;
    }

    /// <summary>Plays, prints one line per level and the tally, writes the JSON report when asked.</summary>
    public static ExitCode Run(GameLoop loop, AutoplayTarget target, int levelFrameBudget, string? reportPath, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var bot = new Autoplayer(target, levelFrameBudget, output);
        Log.Info($"Autoplay of {target}: up to {levelFrameBudget} frames a level.");
        return Finish(Play(loop, bot), reportPath, output);
    }

    /// <summary>Prints the report's lines and tally, writes it as JSON when asked, and gives the exit code.</summary>
    public static ExitCode Finish(AutoplayReport report, string? reportPath, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(output);
        report.Print(output);
        if (reportPath is not null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(reportPath));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(reportPath, report.ToJson());
        }

        return report.AllPassed ? ExitCode.Done : ExitCode.NotThere;
    }
}
