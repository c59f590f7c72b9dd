/*
 * Checks when system data stored through the static SaveHandler reaches the disk, and as what
 * text. The constructor opens a SaveStoreRun on a temporary folder and steps it once, so start-up
 * work is over before a test reads the Writes count. Each test then stores values, steps the host
 * so that the pending write can happen, and compares the count or the decrypted map on disk. A
 * change stored with true goes out with the next step; one stored with false waits for
 * ApplyChangesToDatabase.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

public sealed class SaveStoreWriteTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();
    private readonly SaveStoreRun _run;

    public SaveStoreWriteTests()
    {
        _run = new SaveStoreRun(_folder.Path);
        _run.Host.Step();
    }

    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void All_changes_of_one_frame_give_one_write_at_the_next_check()
    {
        var before = _run.Writes;
        for (var i = 0; i < 20; i++)
        {
            SaveHandler.SetSystemData($"now-{i}", i, true);
            SaveHandler.SetSystemData($"later-{i}", i, false);
        }

        // Two commits in a row still only request a write: the count must stay put until the host
        // steps.
        SaveHandler.ApplyChangesToDatabase();
        SaveHandler.ApplyChangesToDatabase();
        Assert.Equal(before, _run.Writes);

        _run.Host.Step();
        Assert.Equal(before + 1, _run.Writes);
        var sys = _run.SystemMapOnDisk();
        Assert.Contains("now-19", sys.Keys);
        Assert.Contains("later-19", sys.Keys);

        _run.Host.StepFrames(3);
        Assert.Equal(before + 1, _run.Writes);
    }

    [Fact]
    public void Storing_the_same_value_again_immediately_writes_nothing()
    {
        SaveHandler.SetSystemData("stamina", 5, true);
        _run.Host.Step();
        var after = _run.Writes;

        SaveHandler.SetSystemData("stamina", 5, true);
        _run.Host.Step();
        Assert.Equal(after, _run.Writes);

        // A changed value must write again, which shows that the skip above came from comparing
        // values.
        SaveHandler.SetSystemData("stamina", 6, true);
        _run.Host.Step();
        Assert.Equal(after + 1, _run.Writes);
    }

    [Fact]
    public void An_immediate_store_drops_an_earlier_deferred_change_of_the_key()
    {
        SaveHandler.SetSystemData("level", 2, false);
        // The immediate 1 has to cancel the waiting 2, or the commit below would bring the 2 back
        // in memory and on disk.
        SaveHandler.SetSystemData("level", 1, true);
        SaveHandler.ApplyChangesToDatabase();
        _run.Host.Step();

        Assert.Equal(1, SaveHandler.GetSystemData("level", 0));
        Assert.Equal("1", SaveHandler.DecryptString(_run.SystemMapOnDisk()["level"], "level"));
    }

    [Fact]
    public void A_commit_logs_save_complete_even_when_there_was_nothing_to_write()
    {
        var before = _run.Writes;
        SaveHandler.ApplyChangesToDatabase();
        _run.Host.Step();

        Assert.Equal(before, _run.Writes);
        Assert.Equal(["保存完毕"], _run.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_same_value_under_two_keys_is_stored_as_two_different_texts()
    {
        SaveHandler.SetSystemData("first", 7, true);
        SaveHandler.SetSystemData("second", 7, true);
        _run.Host.Step();

        var sys = _run.SystemMapOnDisk();
        // The key takes part in the encryption, so equal values can't be matched by their stored
        // text.
        Assert.NotEqual(sys["first"], sys["second"]);
        Assert.Equal("7", SaveHandler.DecryptString(sys["first"], "first"));
        Assert.Equal("7", SaveHandler.DecryptString(sys["second"], "second"));
    }
}
