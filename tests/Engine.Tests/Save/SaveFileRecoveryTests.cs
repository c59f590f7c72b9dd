/*
 * Checks which copy the store falls back on and which files it leaves alone. Most tests save
 * twice, so the main file holds the newer value and the backup the older one, then harm one or
 * both and load after clearing the cache. A damaged or missing main file is replaced by the backup
 * with a warning. A file that exists but can't be opened is a different error, with no fallback
 * and no write.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Save;

namespace Tessamoor.Engine.Tests.Save;

/// <summary>What the store reads when the main file is damaged, missing or cannot be opened, on real files.</summary>
public sealed class SaveFileRecoveryTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();
    /// <summary>
    /// Collects log messages so that tests can check the warnings a recovery writes.
    /// </summary>
    private readonly CaptureSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A negative index counts from the end, as the file's length isn't known here: -1 is the last
    /// byte of the tag.
    /// </summary>
    public static TheoryData<string, int> Flips => new()
    {
        { "one bit in the header", 5 },
        { "one bit in the salt", 12 },
        { "one bit in the cipher text", 60 },
        { "one bit in the tag", -1 },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void A_flipped_bit_loads_the_previous_copy_and_keeps_the_damaged_file_aside(string damage, int index)
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 1, settings);
        SaveFile.Save("level", 2, settings);
        var bytes = File.ReadAllBytes(settings.FullPath);
        bytes[index < 0 ? bytes.Length + index : index] ^= 0x01;
        File.WriteAllBytes(settings.FullPath, bytes);
        var backup = File.ReadAllBytes(settings.FullPath + ".bak");
        SaveFile.ClearCache(settings);

        // The main file held 2, so reading 1 proves that the value came from the backup.
        Assert.Equal(1, SaveFile.Load("level", 0, settings));

        var keptAside = settings.FullPath + ".damaged-1";
        // The damaged bytes are kept unchanged under a new name, and the warning has to tell the
        // user where they went.
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(keptAside)), damage);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains(keptAside, StringComparison.Ordinal) && m.Contains("previous copy", StringComparison.Ordinal));

        // The next write lands in a new main file; the good copy is not replaced by anything damaged.
        SaveFile.Save("level", 3, settings);
        // The damaged file was moved away, so this save finds no main file to turn into a backup,
        // and the copy holding 1 stays as it was.
        Assert.Equal(backup, File.ReadAllBytes(settings.FullPath + ".bak"));
        SaveFile.ClearCache(settings);
        Assert.Equal(3, SaveFile.Load("level", 0, settings));
    }

    [Fact]
    public void A_missing_main_file_loads_the_backup_instead_of_starting_empty()
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 4, settings);
        SaveFile.Save("level", 5, settings);
        File.Delete(settings.FullPath);
        var backup = File.ReadAllBytes(settings.FullPath + ".bak");
        SaveFile.ClearCache(settings);

        Assert.Equal(4, SaveFile.Load("level", 0, settings));
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("is missing", StringComparison.Ordinal));

        // Saving another key builds on the recovered contents. Had the store started empty, level
        // would be lost from the new main file, and the last load would give 0 instead of 4.
        SaveFile.Save("other", 1, settings);
        Assert.Equal(backup, File.ReadAllBytes(settings.FullPath + ".bak"));
        SaveFile.ClearCache(settings);
        Assert.Equal(4, SaveFile.Load("level", 0, settings));
    }

    [Fact]
    public void Both_copies_damaged_is_reported_for_the_main_file_and_neither_is_touched()
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 1, settings);
        SaveFile.Save("level", 2, settings);
        File.WriteAllBytes(settings.FullPath, [1, 2, 3]);
        File.WriteAllBytes(settings.FullPath + ".bak", [4, 5, 6]);
        SaveFile.ClearCache(settings);

        // With no good copy to fall back on, the store throws and names the main file. Both files
        // stay in place with their bytes unchanged.
        var error = Assert.Throws<SaveFileCorruptException>(() => SaveFile.Load("level", 0, settings));

        Assert.Equal(settings.FullPath, error.FilePath);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(settings.FullPath));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(settings.FullPath + ".bak"));
    }

    /// <summary>
    /// These strings are also the cases MakeUnopenable switches on. A new one needs its own branch
    /// there, or it is treated as missing permission.
    /// </summary>
    public static TheoryData<string> Unopenable => new() { "a folder in its place", "an I/O error", "no read permission" };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_file_that_cannot_be_opened_is_not_corrupt_and_is_never_written_over(string cause)
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 1, settings);
        SaveFile.Save("level", 2, settings);
        // Some machines can't produce the condition, and the case then ends without checking
        // anything.
        if (!MakeUnopenable(settings.FullPath, cause))
        {
            return;
        }

        // Taken after the file was made unopenable, so the comparison covers only what the store
        // does.
        var before = Snapshot();
        SaveFile.ClearCache(settings);

        // A backup holding 1 lies next to the file, yet the load throws instead of using it: the
        // main file may be intact and newer, and falling back would let a later save replace it.
        var error = Assert.Throws<SaveFileAccessException>(() => SaveFile.Load("level", 0, settings));
        Assert.Equal(settings.FullPath, error.FilePath);
        Assert.Throws<SaveFileAccessException>(() => SaveFile.Save("level", 9, settings));
        Assert.Throws<SaveFileAccessException>(() => SaveFile.DeleteKey("level", settings));

        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_write_succeeds_while_another_writer_holds_its_temporary_file()
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 1, settings);

        // Another instance mid-write, under the name every writer once shared.
        var theirs = settings.FullPath + ".tmp";
        // FileShare.None keeps others from opening the file while it is held, so a save that
        // needed this exact name would fail.
        using (var other = new FileStream(theirs, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            other.Write([7, 7, 7]);
            SaveFile.Save("level", 2, settings);
        }

        // The other writer's file survives because it was in use during the save; an abandoned one
        // of the same name is cleared away.
        Assert.Equal([7, 7, 7], File.ReadAllBytes(theirs));
        SaveFile.ClearCache(settings);
        Assert.Equal(2, SaveFile.Load("level", 0, settings));
    }

    /// <summary>
    /// Puts the file at the path into the state named by the cause, and returns false where this
    /// system or user can't produce it.
    /// </summary>
    private static bool MakeUnopenable(string path, string cause)
    {
        switch (cause)
        {
            case "a folder in its place":
                File.Move(path, path + ".moved");
                Directory.CreateDirectory(path);
                return true;
            case "an I/O error":
                // Reading this process's memory from address 0 fails with EIO.
                if (!File.Exists("/proc/self/mem"))
                {
                    return false;
                }

                // The link can only be created once the name is free.
                File.Delete(path);
                File.CreateSymbolicLink(path, "/proc/self/mem");
                return true;
            default:
                // Root reads any file regardless of its mode bits.
                if (OperatingSystem.IsWindows() || Environment.UserName == "root")
                {
                    return false;
                }

                File.SetUnixFileMode(path, UnixFileMode.None);
                return true;
        }
    }

    /// <summary>
    /// Maps each entry's name to a text for its content, sorted by name so that two snapshots
    /// compare equal whatever order the folder lists them in.
    /// </summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_folder.Path))
        {
            var info = new FileInfo(entry);
            // A link is recorded by its target and a folder by a fixed word, so neither is read as
            // a file.
            files[Path.GetFileName(entry)] = info.LinkTarget ?? (Directory.Exists(entry) ? "folder" : Convert.ToBase64String(File.ReadAllBytes(entry)));
        }

        return files;
    }
}
