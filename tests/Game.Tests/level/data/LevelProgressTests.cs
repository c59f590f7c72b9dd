/*
 * Checks how a level's progress bits are set, reported to analytics and kept in the save file.
 * Each test starts levels through StartLevels, marks them, steps the host so that the save is
 * written, and reads the result from disk with Stored. Restart closes the run and opens another on
 * the same folder, which stands for starting the game again. The stored number is a sum of bits: 1
 * for unlocked, 2 for completed and 4 for played, with further masks for the once-only marks.
 */
using System.Reactive.Linq;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Tests.Save;

namespace Tessamoor.Game.Tests.Level.Data;

public sealed class LevelProgressTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();
    private readonly List<(AnalyticsBackends Channel, string Name, string? Level)> _events = [];
    private SaveStoreRun _run;

    public LevelProgressTests()
    {
        _run = Start();
    }

    public void Dispose()
    {
        GameAnalysisManager.OnEventSend -= Record;
        _run.Dispose();
        _folder.Dispose();
    }

    private SaveStoreRun Start()
    {
        var run = new SaveStoreRun(_folder.Path);
        run.Host.Step();
        // The event is static and outlives a run, so Start, called again by Restart, first removes
        // the handler; otherwise each event would be recorded twice. Removing one that is not
        // attached does nothing.
        GameAnalysisManager.OnEventSend -= Record;
        GameAnalysisManager.OnEventSend += Record;
        return run;
    }

    private void Restart()
    {
        // The old run is closed before the new one opens the same folder, so the two never hold
        // the save together.
        _run.Dispose();
        _run = Start();
    }

    /// <summary>
    /// Level stays null when the event has no parameters, no "level" entry, or one that is not a
    /// string.
    /// </summary>
    private void Record(AnalyticsBackends channel, string name, Dictionary<string, object>? parameters) =>
        _events.Add((channel, name, parameters?.GetValueOrDefault("level") as string));

    /// <summary>
    /// Position decides the index, counted from 1, and the level given first is the one unlocked at
    /// the start. Tests use the order to choose whether a level begins locked.
    /// </summary>
    private static List<LevelInfo> StartLevels(params string[] ids)
    {
        var levels = ids.Select(id => new LevelInfo { ID = id }).ToList();
        for (var i = 0; i < levels.Count; i++)
        {
            levels[i].Initialize(i + 1);
        }

        return levels;
    }

    /// <summary>The value as written to the file; -1 when the level has no entry there.</summary>
    private int Stored(string id) => _run.SystemMapOnDisk().TryGetValue(id, out var cipher)
        ? int.Parse(SaveHandler.DecryptString(cipher, id), System.Globalization.CultureInfo.InvariantCulture)
        : -1;

    [Fact]
    public void On_first_start_only_the_first_level_is_unlocked_and_that_is_on_the_device()
    {
        var levels = StartLevels("lv01", "lv02", "lv03");
        _run.Host.Step();

        Assert.Equal([true, false, false], levels.Select(l => l.Unlocked));
        Assert.Equal([1, 2, 3], levels.Select(l => l.Index));
        Assert.Equal(1, Stored("lv01"));
        // The -1 shows that a locked level is not merely stored as 0: it has no entry at all.
        Assert.Equal(-1, Stored("lv02"));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_stored_completed_but_locked_first_level_is_unlocked_again_at_start()
    {
        var first = StartLevels("lv01")[0];
        first.State.SetValue(LevelInfo.COMPLETE_MASK, true);
        _run.Host.Step();
        Restart();

        var again = StartLevels("lv01", "lv02");
        _run.Host.Step();

        Assert.True(again[0].Unlocked);
        Assert.True(again[0].Completed);
        Assert.False(again[1].Unlocked);
        // 3 is unlocked (1) plus completed (2), so unlocking at the start kept the completed bit.
        Assert.Equal(3, Stored("lv01"));
    }

    [Fact]
    public void Completing_twice_reports_once_but_saves_both_times()
    {
        var level = StartLevels("lv01")[0];
        var saves = 0;
        // Skip(1) drops the value delivered on subscribing, so only changes made after this point
        // are counted.
        using var counting = level.State.OnValueChange.Skip(1).Subscribe(_ => saves++);

        level.Complete();
        level.Complete();
        _run.Host.Step();

        Assert.Equal([(GameAnalysisManager.KEY_CUSTOM, "KVRM-Levelact_Complete", "lv01")], _events);
        // The second Complete changes no bit and sends no event, yet it still passes through the
        // state and is counted.
        Assert.Equal(2, saves);
        Assert.Equal(3, Stored("lv01"));
    }

    [Fact]
    public void Playing_reports_the_start_once_and_keeps_every_earlier_bit()
    {
        var level = StartLevels("lv01")[0];

        level.MarkAsPlayed();
        level.MarkAsPlayed();
        level.Complete();
        _run.Host.Step();

        Assert.Equal(["KVRM-Levelact_start", "KVRM-Levelact_Complete"], _events.Select(e => e.Name));
        Assert.True(level.Played && level.Completed && level.Unlocked);
        // Unlocked 1, completed 2 and played 4 add up to 7; a mark that replaced the value instead
        // of adding its bit would give less.
        Assert.Equal(7, Stored("lv01"));
    }

    public static TheoryData<string, string, int> OnceOnlyMarks => new()
    {
        { nameof(LevelInfo.MarkContinue), "KVRM-Levelact_Continue", LevelInfo.CONTINUE_MASK },
        { nameof(LevelInfo.MarkNext), "KVRM-Levelact_Next", LevelInfo.Next_MASK },
    };

    [Theory]
    [MemberData(nameof(OnceOnlyMarks))]
    public void A_mark_already_set_neither_reports_nor_writes(string mark, string eventName, int mask)
    {
        // Placed second, lv01 is not unlocked at the start, so the stored value further down is
        // the mask alone, without the 1 for unlocked.
        var level = StartLevels("lv02", "lv01")[1];
        void Mark() => typeof(LevelInfo).GetMethod(mark)!.Invoke(level, null);
        var saves = 0;
        using var counting = level.State.OnValueChange.Skip(1).Subscribe(_ => saves++);

        Mark();
        _run.Host.Step();
        // Taken after a step, once the first mark has reached the disk; the second mark and step
        // must leave the number as it is.
        var writesAfterFirst = _run.Writes;
        Mark();
        _run.Host.Step();

        Assert.Equal([(GameAnalysisManager.KEY_CUSTOM, eventName, "lv01")], _events);
        Assert.Equal(1, saves);
        Assert.Equal(writesAfterFirst, _run.Writes);
        Assert.Equal(mask, Stored("lv01"));
        Assert.False(level.Unlocked);
    }

    [Fact]
    public void Unlock_all_unlocks_every_level_and_storage_keeps_them_unlocked_once_it_is_off()
    {
        var config = new GameConfig { UnlockAllLevel = true };
        GameConfigs.Install(config);
        var levels = StartLevels("lv01", "lv02", "lv03");
        _run.Host.Step();
        Assert.All(levels, l => Assert.True(l.Unlocked));

        Restart();
        // The flag has to be off before the levels start again, so that only the save file can
        // explain their being unlocked.
        GameConfigs.Install(new GameConfig());
        var later = StartLevels("lv01", "lv02", "lv03");

        Assert.All(later, l => Assert.True(l.Unlocked));
        Assert.Equal(1, Stored("lv03"));
    }
}
