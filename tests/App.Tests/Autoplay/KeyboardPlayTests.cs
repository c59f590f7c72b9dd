/*
 * Runs the program headless on lv02 with the keys drive and reads the outcome from its exit code
 * and JSON report. The temporary data folder holds both the save and the report, and is removed at
 * the end whatever the result.
 */
using Tessamoor.App.Autoplay;

namespace Tessamoor.App.Tests.Autoplay;

/// <summary>A level played to its end with the keyboard alone, through the game's input source, by the built program.</summary>
public sealed class KeyboardPlayTests
{
    [Fact]
    public async Task Lv02_is_played_in_english_with_keys_only_a_keyboard_cursor_and_space_for_taps_arrows_to_look_around_and_plus_to_zoom()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-keys-" + Guid.NewGuid().ToString("N"));
        var reportPath = Path.Combine(folder, "report.json");
        try
        {
            // On a first start lv02 is locked, and --unlock opens it directly, so the report holds
            // one level instead of lv01 followed by lv02. That option needs the data folder given
            // here.
            var (code, output) = await ProgramExitTests.RunAsync("--headless", "--autoplay", "lv02", "--unlock", "--drive", "keys", "--language", "en", "--report", reportPath, "--data-dir", folder);

            Assert.True(code == 0, output);
            var level = Assert.Single(AutoplayReport.FromJson(await File.ReadAllTextAsync(reportPath)).Levels);
            Assert.Equal("lv02", level.Level);
            Assert.True(level.Passed, level.Line());
            // A fixed number, so changing how many questions lv02 asks means changing it here too.
            Assert.Equal(8, level.QuestionsAnswered);
            Assert.Equal(level.CollectiblesTotal, level.CollectiblesFound);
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
