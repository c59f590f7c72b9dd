/*
 * Checks what a save file looks like on disk and how the store reacts when it can't be read. The
 * tests save through SaveFile, then inspect or alter the raw bytes in a temporary folder and load
 * again. A load may be answered from memory, so tests that alter the file call ClearCache before
 * reading. Where no readable copy is left, reads and writes must both throw and leave the bytes as
 * they were.
 */
using System.Text;
using Tessamoor.Engine.Save;

namespace Tessamoor.Engine.Tests.Save;

public sealed class SaveFileProtectionTests : IDisposable
{
    /// <summary>
    /// Mixes ASCII with Chinese characters, so the search below covers text that encodes
    /// differently in UTF-8 and UTF-16.
    /// </summary>
    private const string Marker = "MARKER-秘密进度-4711";

    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_file_and_its_backup_never_hold_plain_text()
    {
        var settings = _folder.Settings();
        SaveFile.Save("marker-key", Marker, settings);
        // The second save is what creates the backup, which then holds the marker from the first
        // save. Both files therefore have something to hide.
        SaveFile.Save("marker-key-2", new List<string> { Marker }, settings);

        foreach (var path in new[] { settings.FullPath, settings.FullPath + ".bak" })
        {
            var bytes = File.ReadAllBytes(path);
            // The short ASCII part is searched for on its own because a serializer may escape the
            // Chinese characters, which would hide the full marker from the search. The key name
            // must not be readable either.
            foreach (var text in new[] { Marker, "MARKER", "marker-key" })
            {
                Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)));
                Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(text)));
            }
        }
    }

    [Fact]
    public void Writing_the_same_content_twice_uses_a_fresh_salt_and_iv()
    {
        var settings = _folder.Settings();
        SaveFile.Save("a", 1, settings);
        var first = File.ReadAllBytes(settings.FullPath);
        SaveFile.Save("a", 1, settings);
        var second = File.ReadAllBytes(settings.FullPath);

        Assert.Equal(first.Length, second.Length);
        // The range covers the 32 bytes at offsets 9 to 40, just before the cipher text. Equal
        // content and equal length leave the random parts as the reason for a difference.
        Assert.NotEqual(first[9..41], second[9..41]);
    }

    [Fact]
    public void A_write_keeps_the_previous_good_copy_as_backup_and_leaves_no_temporary_file()
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 1, settings);
        // The first write has no earlier file to keep, so no backup appears yet.
        Assert.False(File.Exists(settings.FullPath + ".bak"));

        SaveFile.Save("level", 2, settings);
        SaveFile.Save("level", 3, settings);

        // The backup is opened as a save file in its own right by naming it in the settings. After
        // writing 1, 2 and 3 it holds 2, one write behind the main file.
        var backup = _folder.Settings(fileName: "test.sav.bak");
        Assert.Equal(2, SaveFile.Load("level", 0, backup));
        SaveFile.ClearCache(settings);
        Assert.Equal(3, SaveFile.Load("level", 0, settings));
        Assert.Equal(["test.sav", "test.sav.bak"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_mid_write_changes_nothing()
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 5, settings);
        // Leftovers are planted under a plain and a longer temporary name. Neither may affect the
        // load, and both must be gone once the next save is done, as the listing at the end shows.
        File.WriteAllBytes(settings.FullPath + ".tmp", Encoding.UTF8.GetBytes("half a fi"));
        File.WriteAllBytes(settings.FullPath + ".999999999-0a0b0c0d0e0f.tmp", Encoding.UTF8.GetBytes("half a fi"));
        SaveFile.ClearCache(settings);

        Assert.Equal(5, SaveFile.Load("level", 0, settings));
        SaveFile.Save("level", 6, settings);
        SaveFile.ClearCache(settings);
        Assert.Equal(6, SaveFile.Load("level", 0, settings));
        Assert.Equal(["test.sav", "test.sav.bak"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each case pairs a label with a function that turns good bytes into bad ones. The offsets
    /// follow the file's layout: magic at 0, version at 4, part of the iteration count at 8, salt
    /// at 12, cipher text from 41 and the tag at the very end. Length - 33 is the last byte before
    /// a 32-byte tag. A change of layout means changing these and the 9..41 range above.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "truncated", bytes => bytes[..(bytes.Length - 5)] },
        { "header only", bytes => bytes[..41] },
        { "wrong magic", bytes => Flip(bytes, 0) },
        { "unknown version", bytes => Flip(bytes, 4) },
        { "absurd iteration count", bytes => Set(bytes, 8, 0x7F) },
        { "salt changed", bytes => Flip(bytes, 12) },
        { "cipher text changed", bytes => Flip(bytes, 50) },
        { "last block changed", bytes => Flip(bytes, bytes.Length - 33) },
        { "tag changed", bytes => Flip(bytes, bytes.Length - 1) },
        { "extra byte", bytes => [.. bytes, 0] },
        { "plain json", _ => Encoding.UTF8.GetBytes("{\"level\":1}") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_without_a_backup_throws_the_specific_error_and_is_never_overwritten(string damage, Func<byte[], byte[]> harm)
    {
        var settings = _folder.Settings();
        // One save only, so there is no backup that could rescue the load and mask the error.
        SaveFile.Save("level", 1, settings);
        var damaged = harm(File.ReadAllBytes(settings.FullPath));
        File.WriteAllBytes(settings.FullPath, damaged);
        SaveFile.ClearCache(settings);

        var error = Assert.Throws<SaveFileCorruptException>(() => SaveFile.Load("level", 0, settings));
        Assert.Equal(settings.FullPath, error.FilePath);
        Assert.Contains(settings.FullPath, error.Message, StringComparison.Ordinal);
        // Asking for a key, saving and deleting all need the current contents first, so they fail
        // with the same error before anything is written.
        Assert.Throws<SaveFileCorruptException>(() => SaveFile.KeyExists("level", settings));
        Assert.Throws<SaveFileCorruptException>(() => SaveFile.Save("level", 2, settings));
        Assert.Throws<SaveFileCorruptException>(() => SaveFile.DeleteKey("level", settings));
        // Compared through True so that a failure prints the label of the case.
        Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(settings.FullPath)), damage);
    }

    [Fact]
    public void A_wrong_password_throws_the_specific_error_and_the_right_one_still_reads()
    {
        var right = _folder.Settings(password: "Tessamoor");
        var wrong = _folder.Settings(password: "wrong-secret-pw");
        SaveFile.Save("level", 9, right);
        var bytes = File.ReadAllBytes(right.FullPath);

        // The cache isn't cleared first, so this also shows that contents saved under one password
        // are not handed from memory to settings with another.
        var error = Assert.Throws<SaveFileCorruptException>(() => SaveFile.Load("level", 0, wrong));
        Assert.Contains("password", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("wrong-secret-pw", error.Message, StringComparison.Ordinal);
        // A save with the wrong password must fail as well, or it would replace a file that the
        // right password can still open.
        Assert.Throws<SaveFileCorruptException>(() => SaveFile.Save("level", 1, wrong));

        Assert.Equal(bytes, File.ReadAllBytes(right.FullPath));
        Assert.Equal(9, SaveFile.Load("level", 0, right));
    }

    [Fact]
    public void Moving_an_unreadable_file_aside_keeps_it_and_its_backup_under_free_names()
    {
        var settings = _folder.Settings();
        // Takes the first free name in advance, so the store has to count on to 2 and leave this
        // file alone.
        File.WriteAllBytes(settings.FullPath + ".unreadable-1", [9]);
        SaveFile.Save("level", 1, settings);
        SaveFile.Save("level", 2, settings);
        var backupBytes = File.ReadAllBytes(settings.FullPath + ".bak");
        File.WriteAllBytes(settings.FullPath, [1, 2, 3]);

        var moved = SaveFile.MoveAside(settings);

        Assert.NotNull(moved);
        Assert.Equal(settings.FullPath + ".unreadable-2", moved.FilePath);
        // The backup moves under the same number as its main file, so the pair stays recognisable.
        Assert.Equal(settings.FullPath + ".unreadable-2.bak", moved.BackupPath);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(moved.FilePath!));
        Assert.Equal(backupBytes, File.ReadAllBytes(moved.BackupPath!));
        Assert.Equal([9], File.ReadAllBytes(settings.FullPath + ".unreadable-1"));
        Assert.False(File.Exists(settings.FullPath));
        // With both copies gone the store starts empty and gives the default. The 2 saved earlier
        // must not come back from memory either, although ClearCache was not called.
        Assert.Equal(0, SaveFile.Load("level", 0, settings));
        // Null means there was nothing to move.
        Assert.Null(SaveFile.MoveAside(settings));
    }

    [Fact]
    public void Printing_the_settings_never_shows_the_password()
    {
        var settings = _folder.Settings(password: "hunter2-secret");

        Assert.DoesNotContain("hunter2-secret", settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Works on a copy. XOR with a value other than zero changes the byte whatever it was, so the
    /// damage is certain.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = bytes.ToArray();
        copy[index] ^= 0x5A;
        return copy;
    }

    private static byte[] Set(byte[] bytes, int index, byte value)
    {
        var copy = bytes.ToArray();
        copy[index] = value;
        return copy;
    }
}
