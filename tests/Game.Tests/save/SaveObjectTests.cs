/*
 * Checks the observable wrapper around one stored value: when it notifies, when it writes, and
 * what it reads after a restart. The constructor opens a store first, since a save object cannot
 * be created before the system data is loaded, and steps a frame so that the start-up write is
 * over. Writes are checked after a further frame, because the file changes only then.
 */
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

public sealed class SaveObjectTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();
    /// <summary>
    /// Not readonly: the restart test disposes this run and puts a new one over the same folder in
    /// its place.
    /// </summary>
    private SaveStoreRun _run;

    public SaveObjectTests()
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
    public void A_value_never_stored_is_the_default_and_the_first_subscriber_gets_it_at_once()
    {
        var level = new SaveObject<int>("lastLevel", 1, true, 0);
        var seen = new List<int>();

        level.OnValueChange.Subscribe(seen.Add);

        Assert.Equal(1, level.Value);
        Assert.Equal([1], seen);
        _run.Host.Step();
        // Reading or subscribing must not store the default, even after a frame.
        Assert.DoesNotContain("lastLevel", _run.SystemMapOnDisk().Keys);
    }

    [Fact]
    public void Setting_the_same_value_twice_notifies_twice_and_writes_once()
    {
        var stamina = new SaveObject<int>("stamina", 0, true, 0);
        var seen = new List<int>();
        stamina.OnValueChange.Subscribe(seen.Add);
        // Taken after the constructor's frame, so the start-up write is not counted.
        var before = _run.Writes;

        stamina.SetValue(8, true);
        _run.Host.Step();
        stamina.SetValue(8, true);
        _run.Host.Step();

        // 0 comes from subscribing, then each SetValue notifies. The second one stores an
        // unchanged 8, so the write count rises by one only.
        Assert.Equal([0, 8, 8], seen);
        Assert.Equal(before + 1, _run.Writes);
        // Stored texts are encrypted, and the entry's own key is needed to decrypt them.
        Assert.Equal("8", SaveHandler.DecryptString(_run.SystemMapOnDisk()["stamina"], "stamina"));
    }

    [Fact]
    public void Each_read_of_the_stream_gives_its_first_subscriber_the_current_value_and_later_ones_only_new_writes()
    {
        var stamina = new SaveObject<int>("stamina", 0, true, 0);
        stamina.Value = 5;
        var first = new List<int>();
        var second = new List<int>();
        var late = new List<int>();

        var stream = stamina.OnValueChange;
        stream.Subscribe(first.Add);
        stamina.OnValueChange.Subscribe(second.Add);
        // Second subscriber on the same stream, so it misses the current 5 and sees only the 6.
        // The subscription before it reads OnValueChange anew and is therefore a first subscriber,
        // getting 5 and 6.
        stream.Subscribe(late.Add);
        stamina.Value = 6;

        Assert.Equal([5, 6], first);
        Assert.Equal([5, 6], second);
        Assert.Equal([6], late);
    }

    [Fact]
    public void Writing_the_value_notifies_without_storing_and_save_stores_without_notifying()
    {
        var gold = new SaveObject<float>("gold", 0f, true, 0);
        var seen = new List<float>();
        gold.OnValueChange.Subscribe(seen.Add);

        gold.Value = 2.5f;
        _run.Host.Step();
        Assert.DoesNotContain("gold", _run.SystemMapOnDisk().Keys);

        // Stores the 2.5 set earlier; the list of seen values stays at two items because saving
        // does not notify.
        gold.Save(true);
        _run.Host.Step();
        Assert.Equal([0f, 2.5f], seen);
        Assert.Equal("2.5", SaveHandler.DecryptString(_run.SystemMapOnDisk()["gold"], "gold"));
    }

    [Fact]
    public void A_saved_value_reads_the_stored_value_after_a_restart()
    {
        new SaveObject<DateTime>("firstEnterDate", DateTime.MinValue, true, 0).SetValue(new DateTime(2024, 1, 2), true);
        new SaveObject<List<int>>("states", [], true, 0).SetValue([0, 2, 1], false);
        // The list was stored with false, which defers it; without this call it would not reach
        // the file.
        SaveHandler.ApplyChangesToDatabase();
        _run.Host.Step();

        _run.Dispose();
        _run = new SaveStoreRun(_folder.Path);

        // The default differs from the stored date, so equality shows that the value came from the
        // file.
        Assert.Equal(new DateTime(2024, 1, 2), new SaveObject<DateTime>("firstEnterDate", DateTime.MinValue, true, 0).Value);
        Assert.Equal([0, 2, 1], new SaveObject<List<int>>("states", [], true, 0).Value);
    }

    [Fact]
    public void Disposing_completes_the_subscribers_and_stops_following_resets()
    {
        var stamina = new SaveObject<int>("stamina", 0, true, 0);
        var completed = false;
        stamina.OnValueChange.Subscribe(_ => { }, () => completed = true);

        stamina.Dispose();

        Assert.True(completed);
        // A reset normally announces defaults to save objects; a disposed one must not be reached,
        // or this could throw.
        Assert.Null(Record.Exception(() => SaveHandler.ResetData(null)));
    }
}
