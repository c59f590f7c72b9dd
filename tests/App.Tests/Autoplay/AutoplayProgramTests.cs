/*
 * Runs the program through ProgramExitTests.RunAsync and judges it by what it leaves behind: exit
 * code, printed output and JSON report. One test plays every level folder found in the content and
 * compares the report with that list; the other asks for a level that doesn't exist. Each run gets
 * a data folder with a fresh GUID in its name, which makes it a first start, and the folder is
 * deleted afterwards even when a check fails.
 */
using Tessamoor.Contracts;
using Tessamoor.App.Autoplay;

namespace Tessamoor.App.Tests.Autoplay;

/// <summary>The bot as CI runs it: the built program, headless, on every shipped level, from a first start.</summary>
public sealed class AutoplayProgramTests
{
    [Fact]
    public async Task Autoplay_all_plays_every_shipped_level_from_the_start_screen_and_reports_each_as_passed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-autoplay-" + Guid.NewGuid().ToString("N"));
        // The test doesn't create the report subfolder, so the program must do so before writing.
        var reportPath = Path.Combine(folder, "report", "autoplay.json");
        try
        {
            var (code, output) = await ProgramExitTests.RunAsync("--headless", "--autoplay", "all", "--report", reportPath, "--data-dir", folder);

            Assert.True(code == 0, output);
            var report = AutoplayReport.FromJson(await File.ReadAllTextAsync(reportPath));
            // The expected list comes from the folder names in ordinal order, and the report must
            // list its levels in that same order.
            var shipped = Directory.GetDirectories(Path.Combine(StartupWorld.ContentRoot, "Assets", "Levels")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            // A floor on the count, so that a wrong or empty content folder can't make the
            // comparisons below pass with nothing in them.
            Assert.True(shipped.Count >= 4, string.Join(", ", shipped));
            Assert.Equal(shipped, report.Levels.Select(l => l.Level));
            Assert.All(report.Levels, level =>
            {
                Assert.True(level.Passed, level.Line());
                Assert.True(level.QuestionsAnswered >= 4, level.Line());
                Assert.Equal(level.CollectiblesTotal, level.CollectiblesFound);
                Assert.Empty(level.Errors);
            });
            foreach (var level in report.Levels)
            {
                Assert.Contains(level.Line(), output, StringComparison.Ordinal);
            }

            // Picks the last output line that mentions "passed", which is the summary; with four
            // levels it must end in "4 passed, 0 failed". The inner TrimEnd drops a carriage
            // return left by splitting on the line feed.
            Assert.EndsWith($"{shipped.Count} passed, 0 failed", output.TrimEnd().Split('\n').Last(l => l.Contains("passed", StringComparison.Ordinal)).TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public async Task Autoplay_of_an_unknown_level_fails_and_names_the_levels_there_are()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = await ProgramExitTests.RunAsync("--headless", "--autoplay", "lv99", "--data-dir", folder);

            Assert.Equal((int)ExitCode.NotThere, code);
            Assert.Contains("lv99 FAILED", output, StringComparison.Ordinal);
            // Only a fragment is matched: a level listed after lv04 would still pass, one listed
            // between these would not.
            Assert.Contains("there is no level \"lv99\"; the levels are lv01, lv02, lv03, lv04", output, StringComparison.Ordinal);
            Assert.Contains("0 passed, 1 failed", output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
