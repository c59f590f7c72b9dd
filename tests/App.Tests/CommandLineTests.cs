/*
 * Checks how AppOptions.Parse reads command-line arguments and how the running program answers
 * --version. Two theories draw on tables in the class: one compares the options parsed from two
 * spellings of the same arguments, the other ties a refused argument to part of its message. The
 * last test starts a process and looks at its exit code, its output and the disk.
 */
using System.Text.RegularExpressions;

namespace Tessamoor.App.Tests;

/// <summary>The command line's conventions: inline values, the version, and refusals that say what was wrong.</summary>
public sealed partial class CommandLineTests
{
    /// <summary>
    /// In the last row the value has an equals sign of its own: the first one ends the option's
    /// name, and the value keeps "a=b".
    /// </summary>
    public static TheoryData<string[], string[]> SameMeaning => new()
    {
        { ["--level=lv02", "--frames=30"], ["--level", "lv02", "--frames", "30"] },
        { ["--headless", "--until=ready", "--max-frames=500"], ["--headless", "--until", "ready", "--max-frames", "500"] },
        { ["--server=http://127.0.0.1:5000/a=b"], ["--server", "http://127.0.0.1:5000/a=b"] },
    };

    [Theory]
    [MemberData(nameof(SameMeaning))]
    public void An_inline_value_means_the_same_as_the_spaced_one(string[] inline, string[] spaced)
    {
        Assert.Equal(AppOptions.Parse(spaced), AppOptions.Parse(inline));
    }

    [Fact]
    public void Only_the_inline_form_takes_a_value_that_starts_with_dashes()
    {
        Assert.Equal("--odd", AppOptions.Parse(["--data-dir=--odd"]).DataFolder);
        // Spaced, a word that starts with dashes is not accepted as the value, so Parse throws
        // instead of taking "--odd" as the folder.
        Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--data-dir", "--odd"]));
    }

    public static TheoryData<string[], string> Refused => new()
    {
        { ["--headless=yes"], "--headless takes no value" },
        { ["--level="], "--level needs a value" },
        { ["--frames=0"], "--frames needs a positive whole number" },
        { ["--colour=red"], "Unknown option \"--colour\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_malformed_inline_option_is_refused_with_the_reason(string[] args, string reason)
    {
        var error = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(args));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Version_prints_the_release_number_and_exits_without_touching_a_data_folder()
    {
        // The random name means the folder cannot exist yet, so finding it afterwards would prove
        // that the run created it.
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-version-" + Guid.NewGuid().ToString("N"));

        var (code, output) = await GameProcess.RunAsync("--version", "--data-dir", folder);

        Assert.True(code == 0, output);
        Assert.Matches(VersionLine(), output.Trim());
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// There is no end anchor, so anything may follow the .NET major and minor numbers. The
    /// hexadecimal part in brackets may be absent: "Tessamoor 1.2.3, linux-x64, .NET 8.0" matches.
    /// </summary>
    [GeneratedRegex(@"^Tessamoor \d+\.\d+\.\d+( \([0-9a-f]+\))?, [a-z0-9-]+, \.NET \d+\.\d+")]
    private static partial Regex VersionLine();
}
