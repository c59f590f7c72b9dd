/*
 * Damages or blocks the save file and checks what SaveHandler keeps, logs and reports as its
 * Problem. The damage tests write progress in one run, change the files once that run is closed,
 * and open a second run over the same folder. Recovery rests on the backup that a write leaves of
 * the state before it, which is why the preparation writes twice. Other tests cover a disk that
 * fills up and the write made on quitting.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

/// <summary>The store over a damaged, missing, unopenable or full save file, on real files and folders.</summary>
public sealed class SaveStoreRecoveryTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_one_bit_flip_in_the_file_keeps_all_progress_from_the_previous_copy()
    {
        WriteProgressTwice();
        var path = Path.Combine(_folder.Path, SaveStoreSettings.DefaultFileName);
        var bytes = File.ReadAllBytes(path);
        // XOR with 1 toggles the lowest bit, so the byte changes whatever its value was.
        bytes[70] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        using var second = new SaveStoreRun(_folder.Path);

        Assert.False(SaveHandler.IsNewPlayer);
        // progress was part of the first write, so the copy from before the second write still has
        // it.
        Assert.Equal(1, SaveHandler.GetSystemData("progress", 0));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged-1"));
        // A damaged file with a usable backup counts as recovered: the bad bytes are kept beside
        // it, but no error is logged and no problem reported.
        Assert.Empty(second.Log.Messages(LogLevel.Error));
        Assert.Null(SaveHandler.Problem);
    }

    [Fact]
    public void A_missing_file_with_a_backup_keeps_the_progress_and_does_not_start_fresh()
    {
        WriteProgressTwice();
        var path = Path.Combine(_folder.Path, SaveStoreSettings.DefaultFileName);
        File.Delete(path);

        using var second = new SaveStoreRun(_folder.Path);
        Assert.False(SaveHandler.IsNewPlayer);
        Assert.Equal(1, SaveHandler.GetSystemData("progress", 0));

        SaveHandler.SetSystemData("later", 3, true);
        second.Host.Step();
        // The store goes on from the backup: other, made by the second write, is gone, while the
        // new key joins the recovered ones.
        Assert.Equal(["__pv", "later", "progress"], second.SystemMapOnDisk().Keys.Order());
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_told_on_screen_kept_untouched_and_never_written()
    {
        WriteProgressTwice();
        var path = Path.Combine(_folder.Path, SaveStoreSettings.DefaultFileName);
        File.Move(path, path + ".real");
        // A folder under the save file's name makes the path exist while it cannot be opened as a
        // file, which must not be taken for a missing or damaged file.
        Directory.CreateDirectory(path);
        var before = Directory.GetFileSystemEntries(_folder.Path).Order().ToList();
        var backup = File.ReadAllBytes(path + ".bak");

        using var second = new SaveStoreRun(_folder.Path);
        var banner = SaveProblemBanner.Install();
        // A normal store and a full reset both ask for a write; neither may touch the files while
        // the problem lasts.
        SaveHandler.SetSystemData("progress", 5, true);
        SaveHandler.ResetData(null);
        second.Host.StepFrames(3);

        Assert.Equal(SaveProblemKind.CannotRead, SaveHandler.Problem?.Kind);
        Assert.Contains("无法读取存档", banner.ShownText, StringComparison.Ordinal);
        Assert.Contains(second.Log.Messages(LogLevel.Error), m => m.Contains("cannot be opened", StringComparison.Ordinal));
        // The same entries as before means no file was set aside, created or removed.
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder.Path).Order().ToList());
        Assert.True(Directory.Exists(path));
        Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void A_full_disk_tells_the_player_once_keeps_retrying_and_saves_once_space_is_free()
    {
        using var disk = TinyDisk.Mount();
        // Where no small disk can be mounted, the test ends here without checking anything.
        if (disk is null)
        {
            return;
        }

        // Writes a valid file while there is room, so there is a map to inspect once the disk is
        // full.
        using (var first = new SaveStoreRun(disk.Path))
        {
            first.Host.Step();
        }

        using var run = new SaveStoreRun(disk.Path);
        var banner = SaveProblemBanner.Install();
        var shown = 0;
        // Counts reported problems only; the change back to null adds 0.
        SaveHandler.ProblemChanged += problem => shown += problem is null ? 0 : 1;
        var filler = disk.Fill();
        SaveHandler.SetSystemData("progress", 7, true);
        run.Host.StepFrames(300);

        // The 300 frames leave time for repeated attempts, yet the player is told just once.
        Assert.Equal(1, shown);
        Assert.Contains("磁盘空间已满", banner.ShownText, StringComparison.Ordinal);
        Assert.DoesNotContain("progress", SystemMapOf(disk.Path).Keys);

        File.Delete(filler);
        // Retries need not happen on every frame, so the store gets 130 frames to try again before
        // the problem must be gone.
        run.Host.StepFrames(130);

        Assert.Null(SaveHandler.Problem);
        Assert.Null(banner.ShownText);
        Assert.Contains("progress", SystemMapOf(disk.Path).Keys);
    }

    // Read through a copy on another disk: the full one has no room for it, and the store's cache must stay untouched.
    private Dictionary<string, string> SystemMapOf(string folder)
    {
        // A fresh name for each call, as the test inspects the disk more than once.
        var copy = Path.Combine(_folder.Path, "inspect-" + Guid.NewGuid().ToString("N"));
        File.Copy(Path.Combine(folder, SaveStoreSettings.DefaultFileName), copy);
        var settings = new Engine.Save.SaveFileSettings("Tessamoor") { FilePath = copy };
        try
        {
            return Engine.Save.SaveFile.Load<Dictionary<string, string>>("sys", [], settings);
        }
        finally
        {
            // Drops the cached copy even when loading throws.
            Engine.Save.SaveFile.ClearCache(settings);
        }
    }

    [Fact]
    public void Quitting_writes_the_changes_asked_for_in_the_last_frame()
    {
        using var run = new SaveStoreRun(_folder.Path);
        run.Host.Step();
        SaveHandler.SetSystemData("progress", 8, true);
        SaveHandler.SetSystemData("stars", 3, false);
        // Includes the deferred stars in the pending write. No frame follows, so only Quit can
        // bring both values to the file.
        SaveHandler.ApplyChangesToDatabase();

        Engine.Platform.Application.Quit();

        var map = run.SystemMapOnDisk();
        Assert.Contains("progress", map.Keys);
        Assert.Contains("stars", map.Keys);
    }

    /// <summary>
    /// Leaves a file with progress and other, and a backup with progress alone. The frame between
    /// the two stores matters: without it both would go out in one write and no backup would hold
    /// progress.
    /// </summary>
    private void WriteProgressTwice()
    {
        using var first = new SaveStoreRun(_folder.Path);
        SaveHandler.SetSystemData("progress", 1, true);
        first.Host.Step();
        SaveHandler.SetSystemData("other", 2, true);
        first.Host.Step();
    }
}
