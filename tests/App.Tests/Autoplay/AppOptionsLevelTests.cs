/*
 * Checks how AppOptions.Parse reads the command line for levels, autoplay and reports, and which
 * combinations it turns down. The accepted command lines are read in one fact, while a theory runs
 * through the rows of Refused and looks for a piece of the expected message. Parse is called
 * directly on arrays, so no game starts and the cases share no state or order.
 */
namespace Tessamoor.App.Tests.Autoplay;

public sealed class AppOptionsLevelTests
{
    [Fact]
    public void The_level_autoplay_and_report_options_are_read()
    {
        var options = AppOptions.Parse(["--headless", "--autoplay", "all", "--report", "r.json", "--max-frames", "500"]);
        Assert.Equal(("all", "r.json", 500), (options.Autoplay, options.ReportPath, options.MaxFrames));

        Assert.Equal("lv02", AppOptions.Parse(["--level", "lv02"]).Level);
        Assert.True(AppOptions.Parse(["--level", "lv02", "--watch"]).Watch);
        // Without the option the value stays null, so "not given" remains distinct from a number.
        Assert.Null(AppOptions.Parse([]).MaxFrames);
        // In a window the bot plays for a screenshot or for a profile of its level.
        Assert.Equal("lv02", AppOptions.Parse(["--autoplay", "lv02", "--profile"]).Autoplay);
        // Or it plays in the window through the system's own pointer events.
        Assert.True(AppOptions.Parse(["--autoplay", "all", "--drive", "os"]).DrivesOs);
        // The input drive is accepted beside --headless; the os drive in the same place is one of
        // the refused rows below.
        Assert.False(AppOptions.Parse(["--headless", "--autoplay", "all", "--drive", "input"]).DrivesOs);
        Assert.True(AppOptions.Parse(["--headless", "--autoplay", "lv04", "--unlock", "--data-dir", "d"]).Unlock);
    }

    /// <summary>
    /// Each row pairs a command line with a fragment of the message, not the whole of it. The
    /// --unlock rows each break one condition of the accepted line above: no data folder, all
    /// instead of one level, or no --autoplay.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--autoplay", "all"], "--autoplay runs headless" },
        { ["--headless", "--autoplay", "all", "--drive", "os"], "does not go with --headless" },
        { ["--drive", "os"], "needs --autoplay" },
        { ["--autoplay", "all", "--drive", "hands"], "--drive knows \"input\", \"os\" and \"keys\"" },
        { ["--autoplay", "all", "--screenshot", "a.png", "--script", "s.txt"], "do not go together" },
        { ["--headless", "--autoplay", "all", "--level", "lv01"], "do not go together" },
        { ["--report", "r.json"], "needs --autoplay" },
        { ["--level", "../lv01"], "letters and digits" },
        { ["--headless", "--until", "level"], "--until level needs --level" },
        { ["--level"], "--level needs a value" },
        { ["--watch"], "--watch reloads the level being authored; it needs --level ID" },
        { ["--headless", "--autoplay", "lv04", "--unlock"], "--unlock plays one level of --autoplay ID directly and saves it unlocked; it needs --autoplay ID (not all) and a --data-dir of its own" },
        { ["--headless", "--autoplay", "all", "--unlock", "--data-dir", "d"], "it needs --autoplay ID (not all)" },
        { ["--headless", "--unlock", "--data-dir", "d"], "it needs --autoplay ID (not all)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Contradicting_or_malformed_level_options_are_refused_with_the_reason(string[] args, string reason)
    {
        // Assert.Throws takes this exact exception type, so a derived or more general one fails
        // the case.
        var error = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(args));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
