/*
 * Checks temporary data, which SaveHandler keeps in numbered slots, each holding groups of keyed
 * values. One slot is loaded at a time, and reads and writes go to it. The tests load a slot,
 * store values, step the host to get them written, and then look both through SaveHandler and
 * straight into the file with SlotsOnDisk and SlotOnDisk. Restart replaces the shared run on the
 * same folder, which separates what was saved from what was only in memory.
 */
using System.Text.Json;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

public sealed class TempDataTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();
    private SaveStoreRun _run;

    public TempDataTests()
    {
        _run = new SaveStoreRun(_folder.Path);
        _run.Host.Step();
    }

    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The slot list is one encrypted system value, with its key "__es" also serving as the pass
    /// phrase; a missing entry counts as no slots.
    /// </summary>
    private List<int> SlotsOnDisk() =>
        _run.SystemMapOnDisk().TryGetValue("__es", out var text) ? JsonSerializer.Deserialize<List<int>>(SaveHandler.DecryptString(text, "__es"))! : [];

    /// <summary>
    /// The outer key is the group and the inner key the value's name. Null means the file has no
    /// table for the slot.
    /// </summary>
    private Dictionary<int, Dictionary<string, string>>? SlotOnDisk(int slot) =>
        _run.OnDisk<Dictionary<int, Dictionary<string, string>>?>("data_" + slot, null);

    private void Restart()
    {
        // The old run must end before a new one opens the same folder. Replacing the field also
        // lets Dispose end whichever run is current.
        _run.Dispose();
        _run = new SaveStoreRun(_folder.Path);
    }

    [Fact]
    public void Without_a_slot_get_warns_set_logs_an_error_and_deleting_a_group_throws()
    {
        var before = _run.Writes;

        Assert.Equal(4, SaveHandler.GetTempData("hint", 4, 0));
        // The immediate and the deferred store each log an error, hence the two equal entries
        // expected below.
        SaveHandler.SetTempData("hint", 9, 0, true);
        SaveHandler.SetTempData("hint", 9, 0, false);
        var error = Assert.Throws<InvalidOperationException>(() => SaveHandler.DeleteTempDataGroup(0));
        _run.Host.Step();

        Assert.Equal("并未加载临时数据的SQL", error.Message);
        Assert.Equal(["并未加载临时数据"], _run.Log.Messages(LogLevel.Warning));
        Assert.Equal(["并未加载临时数据", "并未加载临时数据"], _run.Log.Messages(LogLevel.Error));
        Assert.Equal(before, _run.Writes);
        SaveHandler.LoadTempData(1);
        // Reading 0 here shows that the refused 9 was not kept aside and applied once a slot was
        // loaded.
        Assert.Equal(0, SaveHandler.GetTempData("hint", 0, 0));
    }

    [Fact]
    public void A_loaded_slot_keeps_its_groups_across_a_restart()
    {
        SaveHandler.LoadTempData(3);
        Assert.Equal(["LoadTempData:3"], _run.Log.Messages(LogLevel.Info));
        SaveHandler.SetTempData("a", "now", 0, true);
        // This store is deferred, so it depends on the commit below to survive the restart, while
        // "a" doesn't.
        SaveHandler.SetTempData("b", 12, 5, false);
        Assert.Equal(12, SaveHandler.GetTempData("b", 0, 5));
        SaveHandler.ApplyChangesToDatabase();
        _run.Host.Step();

        Assert.Equal([3], SlotsOnDisk());
        Restart();
        Assert.Null(SaveHandler.CurrentTempSlotId);
        SaveHandler.LoadTempData(3);

        Assert.Equal("now", SaveHandler.GetTempData("a", "", 0));
        Assert.Equal(12, SaveHandler.GetTempData("b", 0, 5));
        // Groups are separate name spaces: "b" exists in group 5 only, so group 0 gives the
        // default.
        Assert.Equal(0, SaveHandler.GetTempData("b", 0, 0));
    }

    [Fact]
    public void Loading_a_slot_tells_temp_values_to_read_again()
    {
        SaveHandler.LoadTempData(1);
        SaveHandler.SetTempData("coins", 10, 2, true);
        _run.Host.Step();
        SaveHandler.LoadTempData(2);
        // Created while slot 2 is loaded, which has no "coins", so it starts from its default of
        // -1.
        var coins = new SaveObject<int>("coins", -1, false, 2);
        var seen = new List<int>();
        coins.OnValueChange.Subscribe(seen.Add);
        var raised = 0;
        SaveHandler.TempDataTableChanged += () => raised++;

        // Slot 2 is already loaded, so this raises nothing; the move to slot 1 gives the single
        // event. The subscriber sees -1 on subscribing and 10 after the move.
        SaveHandler.LoadTempData(2);
        SaveHandler.LoadTempData(1);

        Assert.Equal(1, raised);
        Assert.Equal([-1, 10], seen);
        Assert.Equal(10, coins.Value);
    }

    [Fact]
    public void Deleting_a_group_reaches_the_file_with_the_next_write_of_the_slot()
    {
        SaveHandler.LoadTempData(1);
        SaveHandler.SetTempData("x", 1, 7, true);
        SaveHandler.SetTempData("y", 2, 8, true);
        _run.Host.Step();

        SaveHandler.DeleteTempDataGroup(7);
        Assert.Equal(0, SaveHandler.GetTempData("x", 0, 7));
        // The group is gone from memory but still in the file, because deleting it does not cause
        // a write by itself.
        Assert.Contains(7, SlotOnDisk(1)!.Keys);

        // The value must differ from the stored 2 to cause a write, and that write carries the
        // whole slot, now without group 7.
        SaveHandler.SetTempData("y", 3, 8, true);
        _run.Host.Step();
        Assert.Equal([8], SlotOnDisk(1)!.Keys);
    }

    [Fact]
    public void Copying_from_a_slot_that_does_not_exist_logs_an_error_and_changes_nothing()
    {
        SaveHandler.LoadTempData(1);
        SaveHandler.SetTempData("x", 1, 0, true);
        _run.Host.Step();
        var writes = _run.Writes;

        SaveHandler.CopyTempDataTable(5, 1);
        _run.Host.Step();

        Assert.Equal(["目标临时数据不存在"], _run.Log.Messages(LogLevel.Error));
        Assert.Equal(writes, _run.Writes);
        Assert.Equal(1, SaveHandler.CurrentTempSlotId);
        Assert.Equal([1], SlotsOnDisk());
        Assert.NotNull(SlotOnDisk(1));
    }

    [Fact]
    public void Copying_a_slot_copies_what_the_file_holds_and_replaces_the_target()
    {
        SaveHandler.LoadTempData(2);
        SaveHandler.SetTempData("old", 1, 0, true);
        _run.Host.Step();
        SaveHandler.LoadTempData(1);
        SaveHandler.SetTempData("x", 5, 3, true);
        _run.Host.Step();
        // Never committed, so the file still holds 5 for slot 1, and 5 is what the copy must take.
        SaveHandler.SetTempData("x", 6, 3, false);

        SaveHandler.CopyTempDataTable(1, 2);
        _run.Host.Step();

        Assert.Equal([1, 2], SlotsOnDisk());
        var copy = SlotOnDisk(2)!;
        // Only the source's group 3 is left: the target's group 0 with "old" was replaced, not
        // merged.
        Assert.Equal([3], copy.Keys);
        SaveHandler.LoadTempData(2);
        Assert.Equal(5, SaveHandler.GetTempData("x", 0, 3));
        Assert.Equal(0, SaveHandler.GetTempData("old", 0, 0));
    }

    [Fact]
    public void Copying_a_slot_onto_itself_keeps_it()
    {
        SaveHandler.LoadTempData(1);
        SaveHandler.SetTempData("x", 5, 0, true);
        _run.Host.Step();

        // A copy that cleared the target before reading the source would lose the data here.
        SaveHandler.CopyTempDataTable(1, 1);
        _run.Host.Step();

        Assert.Equal([1], SlotsOnDisk());
        Assert.Equal(5, SaveHandler.GetTempData("x", 0, 0));
        // After the restart the value can only come from the file, whereas the read above may be
        // served from memory.
        Restart();
        SaveHandler.LoadTempData(1);
        Assert.Equal(5, SaveHandler.GetTempData("x", 0, 0));
    }

    [Fact]
    public void Deleting_slots_unloads_the_loaded_one_and_removes_them_from_the_file()
    {
        // The order leaves 9 loaded, so the deletion of 2 below concerns a slot that is not the
        // current one.
        foreach (var slot in new[] { 4, 2, 9 })
        {
            SaveHandler.LoadTempData(slot);
            SaveHandler.SetTempData("x", slot, 0, true);
            _run.Host.Step();
        }

        SaveHandler.DeleteTempDataTable(2);
        _run.Host.Step();
        Assert.Equal([4, 9], SlotsOnDisk());
        Assert.Null(SlotOnDisk(2));
        Assert.Equal(9, SaveHandler.CurrentTempSlotId);

        SaveHandler.DeleteAllTempDataTable();
        _run.Host.Step();

        Assert.Null(SaveHandler.CurrentTempSlotId);
        Assert.Empty(SlotsOnDisk());
        Assert.Null(SlotOnDisk(4));
        Assert.Null(SlotOnDisk(9));
        // Loading logs at the same level, so those messages are filtered out. The last two entries
        // come from deleting the remaining slots.
        Assert.Equal(["DeleteTempDataTable:2", "DeleteTempDataTable:4", "DeleteTempDataTable:9"], _run.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Delete", StringComparison.Ordinal)));
    }
}
