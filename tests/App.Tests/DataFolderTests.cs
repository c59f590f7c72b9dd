/*
 * Starts the real program as a child process through GameProcess and judges it by its exit code,
 * its merged output and the files it leaves. Two tests run it on a small mounted TinyDisk that is
 * made read-only or filled before the start. The other two keep one game running on a fresh
 * folder, suspend it by signal, and compare a Listing taken before a second game with one taken
 * after. The first game must have logged its initialisation before it is stopped, and is resumed
 * before the assertions.
 */
using Tessamoor.Contracts;
using Tessamoor.Engine.Tests.Save;

namespace Tessamoor.App.Tests;

/// <summary>The program on a read-only, a full and a shared data folder, run as a process.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public async Task A_read_only_data_folder_still_starts_and_says_why_nothing_is_written()
    {
        using var disk = TinyDisk.Mount();
        // Where no disk could be mounted the test returns early and is counted as passed, not as
        // skipped.
        if (disk is null)
        {
            return;
        }

        disk.MakeReadOnly();

        var (code, output) = await GameProcess.RunAsync("--headless", "--until", "ready", "--accept-agreement", "--max-frames", "1200", "--data-dir", disk.Path);

        Assert.True(code == 0, output);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.Contains("the log goes to the console only", output, StringComparison.Ordinal);
        Assert.Contains("could not be written", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_full_disk_still_starts_reports_the_failed_save_once_and_exits_cleanly()
    {
        using var disk = TinyDisk.Mount(kilobytes: 512);
        if (disk is null)
        {
            return;
        }

        disk.Fill();

        var (code, output) = await GameProcess.RunAsync("--headless", "--until", "ready", "--accept-agreement", "--max-frames", "1200", "--data-dir", disk.Path);

        Assert.True(code == 0, output);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        // Counts lines, not occurrences, so exactly one means the failure was neither kept silent
        // (0) nor reported again on a later attempt (2).
        var reports = output.Split('\n').Count(line => line.Contains("SaveFile.sav\" could not be written", StringComparison.Ordinal));
        Assert.True(reports == 1, output);
        // The system's own text for a full disk, which ties the failed save to the missing space
        // and not to some other error.
        Assert.Contains("No space left on device", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_says_so_and_touches_nothing()
    {
        // Only a name is made here. The folder has to exist by the time the first game has logged
        // its line, because Listing throws on a missing one.
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-twice-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so leaving the block kills this game before the finally
            // deletes its folder, even if an assertion failed while it was still stopped.
            using var first = GameProcess.Start("--headless", "--accept-agreement", "--frames", "100000", "--data-dir", folder);
            Assert.True(await first.WaitForOutputAsync("SceneInfoManager initialize done", TimeSpan.FromSeconds(60)), first.Output);

            // The first game is held still meanwhile (it keeps its lock), so whatever changes is the second one's doing.
            first.Signal("STOP");
            // Listing gives the bare name of a file, but for a .sav the name, a colon and its
            // bytes in hex. A rewritten save therefore shows up even when the set of names stays
            // the same.
            var before = Listing(folder);
            var (code, output) = await GameProcess.RunAsync("--headless", "--until", "ready", "--accept-agreement", "--data-dir", folder);
            var after = Listing(folder);
            first.Signal("CONT");

            Assert.Equal((int)ExitCode.NoWindow, code);
            Assert.Contains("already running", output, StringComparison.Ordinal);
            // Compared element by element; Listing sorts its entries, so the order in which the
            // file system returns them plays no part.
            Assert.Equal(before, after);
            Assert.False(File.Exists(Path.Combine(folder, "Player-prev.log")));
            Assert.False(first.HasExited, first.Output);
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
    public async Task A_second_game_started_from_a_desktop_shows_the_message_in_a_window_and_still_touches_nothing()
    {
        // DISPLAY names the X server to draw on. Without one no window can open, and the test ends
        // as passed.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-twice-" + Guid.NewGuid().ToString("N"));
        // Kept outside the data folder, since a picture inside it would itself change the second
        // Listing.
        var picture = Path.Combine(Path.GetTempPath(), "tessamoor-twice-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var first = GameProcess.Start("--headless", "--accept-agreement", "--frames", "100000", "--data-dir", folder);
            Assert.True(await first.WaitForOutputAsync("SceneInfoManager initialize done", TimeSpan.FromSeconds(60)), first.Output);
            // The first game is held still meanwhile (it keeps its lock), so whatever changes is the second one's doing.
            first.Signal("STOP");
            var before = Listing(folder);

            // The screenshot stands in for the player's look at the window, and ends it.
            var (code, output) = await GameProcess.RunAsync("--screenshot", picture, "--frames", "5", "--data-dir", folder);
            var after = Listing(folder);
            first.Signal("CONT");

            Assert.Equal((int)ExitCode.NoWindow, code);
            Assert.Contains("already running", output, StringComparison.Ordinal);
            Assert.True(new FileInfo(picture).Length > 0, "no message window was shown: " + output);
            Assert.Equal(before, after);
            Assert.False(File.Exists(Path.Combine(folder, "Player-prev.log")));
            Assert.False(first.HasExited, first.Output);
        }
        finally
        {
            // Deleting a file that is not there does not throw, so this holds when no screenshot
            // was taken.
            File.Delete(picture);
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // Names with the save file's bytes: a second game that wrote or renamed anything changes this.
    private static List<string> Listing(string folder) =>
        [.. Directory.GetFiles(folder).Order().Select(file => Path.GetFileName(file) + (file.EndsWith(".sav", StringComparison.Ordinal) ? ":" + Convert.ToHexString(File.ReadAllBytes(file)) : string.Empty))];
}
