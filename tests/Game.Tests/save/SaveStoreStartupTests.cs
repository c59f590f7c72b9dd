/*
 * Checks what the store decides when it opens: whether the player is new or updated, which values
 * come back, and what happens to a file it cannot read. A test usually closes one SaveStoreRun and
 * opens another over the same folder, which stands for a restart of the game. SaveHandler is
 * static, so its calls act on the run opened last. Changes wait in memory until a frame is
 * stepped, and those stored with false wait for ApplyChangesToDatabase as well.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

public sealed class SaveStoreStartupTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_first_run_is_new_and_updated_and_writes_the_played_version_at_the_first_frame()
    {
        using var run = new SaveStoreRun(_folder.Path, version: "1.2.0");

        Assert.True(SaveHandler.IsNewPlayer);
        Assert.True(SaveHandler.IsNewUpdatedPlayer);
        Assert.Equal(["1.2.0"], SaveHandler.GetSystemData<List<string>>("__pv", []));
        // The version list can already be read from memory, but opening the store alone creates no
        // file.
        Assert.False(File.Exists(run.FilePath));

        run.Host.Step();

        var sys = run.SystemMapOnDisk();
        Assert.Equal(["__pv"], sys.Keys);
        // The stored entry is the encrypted JSON of the list, decrypted with the entry's key.
        Assert.Equal("[\"1.2.0\"]", SaveHandler.DecryptString(sys["__pv"], "__pv"));
    }

    [Fact]
    public void A_second_run_of_the_same_version_is_neither_new_nor_updated()
    {
        // The block closes the first run before the second opens the same file.
        using (var first = new SaveStoreRun(_folder.Path))
        {
            first.Host.Step();
        }

        using var second = new SaveStoreRun(_folder.Path);

        Assert.False(SaveHandler.IsNewPlayer);
        Assert.False(SaveHandler.IsNewUpdatedPlayer);
        Assert.Equal(["1.0.0"], SaveHandler.GetSystemData<List<string>>("__pv", []));
    }

    [Fact]
    public void An_update_keeps_the_player_and_lists_both_versions_in_order_of_first_play()
    {
        // Returning to 1.0.0 in the third pass must neither add it again nor move it, so the list
        // stays 1.0.0, 1.1.0.
        foreach (var version in new[] { "1.0.0", "1.1.0", "1.0.0" })
        {
            using var run = new SaveStoreRun(_folder.Path, version);
            run.Host.Step();
        }

        using var updated = new SaveStoreRun(_folder.Path, "2.0.0");
        updated.Host.Step();

        Assert.False(SaveHandler.IsNewPlayer);
        // An update is a version missing from the list, here 2.0.0; the entries already there make
        // the player not new.
        Assert.True(SaveHandler.IsNewUpdatedPlayer);
        var expected = new List<string> { "1.0.0", "1.1.0", "2.0.0" };
        Assert.Equal(expected, SaveHandler.GetSystemData<List<string>>("__pv", []));
        Assert.Equal("[\"1.0.0\",\"1.1.0\",\"2.0.0\"]", SaveHandler.DecryptString(updated.SystemMapOnDisk()["__pv"], "__pv"));
    }

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        // 891 ticks are 89.1 microseconds, which a date stored to the millisecond would lose.
        var date = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(891);
        using (var first = new SaveStoreRun(_folder.Path))
        {
            SaveHandler.SetSystemData("int", -42, true);
            SaveHandler.SetSystemData("float", 0.1f, true);
            SaveHandler.SetSystemData("bool", true, true);
            SaveHandler.SetSystemData("date", date, true);
            // This value and the list are deferred, so the restart covers both ways of storing;
            // the call to apply puts them in the same write as the rest.
            SaveHandler.SetSystemData("text", "第一关", false);
            SaveHandler.SetSystemData("list", new List<int> { 3, 1, 2 }, false);
            SaveHandler.ApplyChangesToDatabase();
            first.Host.Step();
        }

        using var second = new SaveStoreRun(_folder.Path);

        Assert.Equal(-42, SaveHandler.GetSystemData("int", 0));
        Assert.Equal(0.1f, SaveHandler.GetSystemData("float", 0f));
        Assert.True(SaveHandler.GetSystemData("bool", false));
        var readDate = SaveHandler.GetSystemData("date", DateTime.MinValue);
        // DateTime equality ignores Kind, so ticks and kind are compared side by side.
        Assert.Equal((date.Ticks, date.Kind), (readDate.Ticks, readDate.Kind));
        Assert.Equal("第一关", SaveHandler.GetSystemData("text", ""));
        Assert.Equal([3, 1, 2], SaveHandler.GetSystemData<List<int>>("list", []));
        Assert.Equal(7, SaveHandler.GetSystemData("missing", 7));
    }

    [Fact]
    public void A_deferred_store_reads_back_at_once_but_never_reaches_the_file_without_apply()
    {
        using (var first = new SaveStoreRun(_folder.Path))
        {
            first.Host.Step();
            SaveHandler.SetSystemData("level", 3, false);

            Assert.Equal(3, SaveHandler.GetSystemData("level", 0));
            // Frames alone do not write a deferred value, however many pass; reading it back works
            // because it is held in memory.
            first.Host.StepFrames(3);
            Assert.False(first.SystemMapOnDisk().ContainsKey("level"));
        }

        using var second = new SaveStoreRun(_folder.Path);
        Assert.Equal(0, SaveHandler.GetSystemData("level", 0));
    }

    /// <summary>
    /// Each action harms the file of a run that has already written it. The first three spoil its
    /// bytes; the last saves a readable file in which sys is a number and not a map, so the check
    /// must reach the content too.
    /// </summary>
    public static TheoryData<string, Action<SaveStoreRun>> Damages => new()
    {
        { "garbage bytes", run => File.WriteAllBytes(run.FilePath, [0x54, 0x53, 0x41, 0x56, 1, 2, 3]) },
        { "one flipped byte", run => FlipByte(run.FilePath, 60) },
        { "truncated", run => File.WriteAllBytes(run.FilePath, File.ReadAllBytes(run.FilePath)[..50]) },
        { "sys of the wrong type", run => Engine.Save.SaveFile.Save("sys", 5, run.FileSettings) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_file_is_kept_aside_and_play_starts_fresh(string damage, Action<SaveStoreRun> harm)
    {
        byte[] damaged;
        using (var first = new SaveStoreRun(_folder.Path))
        {
            SaveHandler.SetSystemData("progress", 99, true);
            // A single frame means a single store write, so no earlier write holds the progress
            // for the store to fall back on.
            first.Host.Step();
            harm(first);
            // Taken after the harm, to prove that the file set aside is the damaged one, byte for
            // byte.
            damaged = File.ReadAllBytes(first.FilePath);
        }

        using var second = new SaveStoreRun(_folder.Path);

        var keptAside = second.FilePath + ".unreadable-1";
        // The case name is the failure message, telling which kind of damage broke the test.
        Assert.True(SaveHandler.IsNewPlayer, damage);
        Assert.Equal(0, SaveHandler.GetSystemData("progress", 0));
        Assert.Equal(damaged, File.ReadAllBytes(keptAside));
        // Exactly one error is logged, and it must say where the old file went.
        var error = Assert.Single(second.Log.Messages(LogLevel.Error));
        Assert.Contains(keptAside, error, StringComparison.Ordinal);

        second.Host.Step();
        // Play goes on with a new file under the usual name, holding only the version entry.
        Assert.Equal(["__pv"], second.SystemMapOnDisk().Keys);
    }

    [Fact]
    public void A_file_under_another_password_is_kept_aside_with_its_backup()
    {
        using (var first = new SaveStoreRun(_folder.Path, password: "old-password"))
        {
            SaveHandler.SetSystemData("progress", 1, true);
            first.Host.Step();
            // The value has to differ from the first, as storing an equal one writes nothing; this
            // second write is what leaves a backup.
            SaveHandler.SetSystemData("progress", 2, true);
            first.Host.Step();
        }

        using var second = new SaveStoreRun(_folder.Path, password: "new-password");

        Assert.True(SaveHandler.IsNewPlayer);
        Assert.True(File.Exists(second.FilePath + ".unreadable-1"));
        // The backup is under the old password too, so it cannot help and moves aside under the
        // matching name.
        Assert.True(File.Exists(second.FilePath + ".unreadable-1.bak"));
        // The message about the unreadable file must not reveal the password.
        Assert.DoesNotContain("old-password", Assert.Single(second.Log.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_system_operation_before_initialisation_throws_not_loaded()
    {
        // Opens the run without loading the system data, the one state in which these calls must
        // throw.
        using var run = new SaveStoreRun(_folder.Path, initialize: false);

        // Covers reading, both ways of storing, applying, and creating a save object, which fails
        // in its constructor before its value is ever read.
        foreach (var operation in new Action[]
        {
            () => SaveHandler.GetSystemData("a", 0),
            () => SaveHandler.SetSystemData("a", 1, true),
            () => SaveHandler.SetSystemData("a", 1, false),
            SaveHandler.ApplyChangesToDatabase,
            () => _ = new SaveObject<int>("a", 0, true, 0),
        })
        {
            Assert.Equal("未加载系统数据", Assert.Throws<InvalidOperationException>(operation).Message);
        }
    }

    /// <summary>
    /// XOR with 0xFF inverts all eight bits, 0x0F becoming 0xF0, so the byte is certain to change.
    /// The index must lie inside the file.
    /// </summary>
    private static void FlipByte(string path, int index)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[index] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
    }
}
