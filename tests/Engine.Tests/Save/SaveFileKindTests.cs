/*
 * Puts something unusable where a save file belongs and checks what the store does with it. A FIFO
 * or a device link must be refused by both Load and Save and stay where it is, whereas an
 * oversized regular file is set aside and the backup loaded. Each test saves twice first, so that
 * a backup exists, and clears the cache before loading so that the file itself is examined.
 */
using System.Diagnostics;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Save;

namespace Tessamoor.Engine.Tests.Save;

/// <summary>The store reads only regular files of a save's size: no FIFO, no device behind a link, no giant file.</summary>
public sealed class SaveFileKindTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempSaveFolder _folder = new();
    private readonly CaptureSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The text selects the setup in the test and also appears in its failure message.
    /// </summary>
    public static TheoryData<string> NotRegular => new() { "a FIFO", "a link to /dev/zero" };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task A_save_that_is_no_regular_file_is_refused_at_once_and_left_in_place(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var settings = _folder.Settings();
        SaveFile.Save("level", 1, settings);
        SaveFile.Save("level", 2, settings);
        // The second save kept the first one's file as .bak; its bytes are held here to prove
        // later that the refusals did not touch it.
        var backup = File.ReadAllBytes(settings.FullPath + ".bak");
        File.Delete(settings.FullPath);
        if (kind == "a FIFO")
        {
            MakeFifo(settings.FullPath);
        }
        else
        {
            File.CreateSymbolicLink(settings.FullPath, "/dev/zero");
        }

        SaveFile.ClearCache(settings);

        // On its own thread: a reader that opened the FIFO would wait there for a writer for ever.
        var load = Task.Run(() => SaveFile.Load("level", 0, settings));
        // Waiting on whichever task ends first turns a hang into a failed assertion instead of a
        // stuck test run.
        var finished = await Task.WhenAny(load, Task.Delay(Patience)) == load;
        if (!finished && kind == "a FIFO")
        {
            // Free the blocked reader so the test process can end.
            await using var writer = new FileStream(settings.FullPath, FileMode.Open, FileAccess.Write);
        }

        Assert.True(finished, $"reading {kind} did not end");
        var error = await Assert.ThrowsAsync<SaveFileAccessException>(() => load);
        Assert.Equal(settings.FullPath, error.FilePath);
        Assert.Contains("not a regular file", error.Message, StringComparison.Ordinal);
        // Saving must be refused too; otherwise it could replace the odd file or rotate it over
        // the good backup.
        Assert.Throws<SaveFileAccessException>(() => SaveFile.Save("level", 9, settings));
        Assert.Equal(kind == "a FIFO" ? null : "/dev/zero", new FileInfo(settings.FullPath).LinkTarget);
        Assert.Equal(backup, File.ReadAllBytes(settings.FullPath + ".bak"));
    }

    [Fact]
    public void A_save_larger_than_the_limit_counts_as_damaged_and_the_previous_copy_loads()
    {
        // The limit is 64 * 1024 = 65536 bytes, the figure expected in the warning below.
        var settings = new SaveFileSettings("Tessamoor") { DataFolderOverride = _folder.Path, FilePath = "test.sav", KeyDerivationIterations = 1000, MaxFileBytes = 64 * 1024 };
        SaveFile.Save("level", 1, settings);
        SaveFile.Save("level", 2, settings);
        using (var grow = new FileStream(settings.FullPath, FileMode.Open, FileAccess.Write))
        {
            // One byte over the limit, 65537, is the smallest size that must be rejected.
            grow.SetLength(settings.MaxFileBytes + 1);
        }

        SaveFile.ClearCache(settings);

        // The newest value was 2, so a result of 1 proves that the backup was read. The oversized
        // file survives under a .damaged-1 name with its length unchanged.
        Assert.Equal(1, SaveFile.Load("level", 0, settings));
        Assert.Equal(settings.MaxFileBytes + 1, new FileInfo(settings.FullPath + ".damaged-1").Length);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("larger than 65536 bytes", StringComparison.Ordinal));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        // A failed mkfifo stops the test here, before a missing file could be mistaken for a
        // refusal.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
