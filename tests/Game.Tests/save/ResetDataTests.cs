/*
 * Checks what a reset of the save store leaves behind, in memory, on disk and for subscribed save
 * objects. The constructor opens a store over a temporary folder and steps one frame, so the
 * played version is already on disk; later changes reach the file when a frame is stepped.
 */
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

public sealed class ResetDataTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();
    private readonly SaveStoreRun _run;

    public ResetDataTests()
    {
        _run = new SaveStoreRun(_folder.Path);
        _run.Host.Step();
    }

    public void Dispose()
    {
        // The run goes first because it still uses files in the folder.
        _run.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Only_the_carried_key_that_holds_a_value_and_the_played_versions_remain()
    {
        SaveHandler.SetSystemData("birth", "2001-05-06", true);
        SaveHandler.SetSystemData("blank", "  ", true);
        SaveHandler.SetSystemData("progress", 40, true);
        // Opens slot 2 and stores into it, so the reset has a current slot to clear and a data_2
        // entry to remove.
        SaveHandler.LoadTempData(2);
        SaveHandler.SetTempData("x", 1, 0, true);
        _run.Host.Step();
        var resets = 0;
        SaveHandler.TableReset += () => resets++;

        // Of the three keys only birth survives: never-stored has no value and blank holds just
        // spaces. progress is not listed, so it falls back to its default.
        SaveHandler.ResetData(["birth", "never-stored", "blank"]);
        _run.Host.Step();

        Assert.Equal(1, resets);
        Assert.Null(SaveHandler.CurrentTempSlotId);
        Assert.Equal(["__pv", "birth"], _run.SystemMapOnDisk().Keys.Order());
        Assert.Equal("2001-05-06", SaveHandler.GetSystemData("birth", ""));
        Assert.Equal(0, SaveHandler.GetSystemData("progress", 0));
        Assert.Equal(["1.0.0"], SaveHandler.GetSystemData<List<string>>("__pv", []));
        Assert.Null(_run.OnDisk<Dictionary<int, Dictionary<string, string>>?>("data_2", null));
    }

    [Fact]
    public void A_carried_number_keeps_its_type()
    {
        SaveHandler.SetSystemData("record", 1234, true);

        SaveHandler.ResetData(["record"]);

        // Read back as an int, so carrying a value over must not turn it into a string.
        Assert.Equal(1234, SaveHandler.GetSystemData("record", 0));
    }

    [Fact]
    public void Without_carried_keys_every_saved_value_announces_its_default()
    {
        var stamina = new SaveObject<int>("stamina", 30, true, 0);
        var name = new SaveObject<string>("name", "无名", true, 0);
        stamina.SetValue(3, true);
        name.SetValue("小明", true);
        var seenStamina = new List<int>();
        var seenName = new List<string>();
        stamina.OnValueChange.Subscribe(seenStamina.Add);
        name.OnValueChange.Subscribe(seenName.Add);

        SaveHandler.ResetData(null);
        _run.Host.Step();

        // The first item is the current value given on subscribing; the second is the default
        // announced by the reset.
        Assert.Equal([3, 30], seenStamina);
        Assert.Equal(["小明", "无名"], seenName);
        Assert.Equal(["__pv"], _run.SystemMapOnDisk().Keys);
    }
}
