/*
 * Covers the static read, write and observe calls of StatsManager over the shipped stats. Tests
 * usually take a started run, change stats through the static calls and compare what observers saw
 * with what getters return. Persistence is checked by disposing one run and starting another over
 * the same folder. Every start uses the same server time, so no stamina is restored between runs.
 */
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class StatsAccessTests : IDisposable
{
    private static readonly DateTime ServerTime = new(2025, 3, 4, 10, 0, 0);
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The caller owns the run and must dispose it before starting another on the same folder.
    /// </summary>
    private StatsRun StartedRun()
    {
        var run = new StatsRun(_folder.Path);
        run.Start(ServerTime);
        return run;
    }

    [Fact]
    public void Switching_a_bool_stat_streams_every_value_and_survives_a_restart()
    {
        var seen = new List<bool>();
        using (StartedRun())
        {
            using var watch = StatsManager.GetBoolStatsObserver(StatsType.BGMute).Subscribe(seen.Add);
            StatsManager.SwitchBoolStatsValue(StatsType.BGMute);
            StatsManager.SwitchBoolStatsValue(StatsType.BGMute);
            StatsManager.SwitchBoolStatsValue(StatsType.BGMute);
        }

        // The first false is the current value, sent on subscribing; the three switches add true,
        // false, true.
        Assert.Equal([false, true, false, true], seen);
        using var restarted = StartedRun();
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.BGMute));
        // A live observer does not complete by itself, so Take(1) ends the sequence and lets the
        // comparison finish.
        Assert.Equal([true], StatsManager.GetBoolStatsObserver(StatsType.BGMute).Take(1).ToEnumerable());
    }

    [Fact]
    public void Int_changes_are_not_clamped_are_streamed_and_survive_a_restart()
    {
        var seen = new List<int>();
        using (StartedRun())
        {
            using var watch = StatsManager.GetIntStatsObserver(StatsType.Stamina).Subscribe(seen.Add);
            StatsManager.ChangeIntStatsValue(StatsType.Stamina, 5, string.Empty);
            StatsManager.ChangeIntStatsValue(StatsType.Stamina, -20, "EnterLevel");
            StatsManager.SetIntStatsValue(StatsType.MaxStamina, 12);
        }

        // From 10, adding 5 gives 15, above the maximum of 10, and taking 20 gives -5, below zero.
        // Setting MaxStamina adds nothing to the Stamina stream.
        Assert.Equal([10, 15, -5], seen);
        using var restarted = StartedRun();
        Assert.Equal((-5, 12), (StatsManager.GetIntStatsCount(StatsType.Stamina), StatsManager.GetIntStatsCount(StatsType.MaxStamina)));
    }

    [Fact]
    public void Float_stats_add_set_and_stream()
    {
        using var run = new StatsRun(_folder.Path, changeAsset: asset =>
        {
            // The bool record is removed so that ESMute can be a float without breaking the rule
            // of one record per stat.
            asset.boolStatsDataList.RemoveAll(r => r.type == StatsType.ESMute);
            asset.floatStatsDataList.Add(new FloatStatsData { type = StatsType.ESMute, key = "test.volume", defaultValue = 0.25f });
        });
        run.Start(ServerTime);
        var seen = new List<float>();

        using var watch = StatsManager.GetFloatStatsObserver(StatsType.ESMute).Subscribe(seen.Add);
        StatsManager.ChangeFloatStatsValue(StatsType.ESMute, 0.5f);
        StatsManager.SetFloatStatsValue(StatsType.ESMute, 2f);

        // 0.25, 0.5 and their sum 0.75 are exact in binary, so the floats can be compared without
        // a tolerance.
        Assert.Equal([0.25f, 0.75f, 2f], seen);
        Assert.Equal(2f, StatsManager.GetFloatStatsValue(StatsType.ESMute));
    }

    [Fact]
    public void Stats_without_a_record_of_that_kind_read_as_defaults_and_ignore_changes()
    {
        using var run = StartedRun();
        // Set to a value other than the default, so a wrong-kind write that reached this stat
        // would show in the later check.
        StatsManager.SetBoolStatsValue(StatsType.BGMute, true);

        StatsManager.ChangeIntStatsValue(StatsType.BGMute, 5, string.Empty);
        // UNKNOWN has no record of any kind, while the other calls name a stat that has a record
        // of another kind; both are ignored without an exception.
        StatsManager.SetIntStatsValue(StatsType.UNKNOWN, 5);
        StatsManager.SwitchBoolStatsValue(StatsType.Stamina);
        StatsManager.SetFloatStatsValue(StatsType.BGMute, 3f);
        StatsManager.ChangeFloatStatsValue(StatsType.Stamina, 3f);

        Assert.Equal(0, StatsManager.GetIntStatsCount(StatsType.BGMute));
        Assert.Equal(0, StatsManager.GetIntStatsCount(StatsType.UNKNOWN));
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.Stamina));
        Assert.Equal(0f, StatsManager.GetFloatStatsValue(StatsType.BGMute));
        Assert.Equal(0, StatsManager.GetIntStatsCount(CustomStatsType.UNKNOWN));
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.BGMute));
        Assert.Equal(10, StatsManager.GetIntStatsCount(StatsType.Stamina));
    }

    [Fact]
    public void Restore_time_and_interval_are_known_only_for_restoring_int_stats()
    {
        using var run = StartedRun();

        // Zero and DateTime.MaxValue are the answers for "does not restore", whether the stat is a
        // plain integer or not an integer at all.
        Assert.Equal(300, StatsManager.GetStatsRestoreInterval(StatsType.Stamina));
        Assert.Equal(0, StatsManager.GetStatsRestoreInterval(StatsType.MaxStamina));
        Assert.Equal(0, StatsManager.GetStatsRestoreInterval(StatsType.BGMute));
        Assert.Equal(DateTime.MaxValue, StatsManager.GetStatsRestoreTime(StatsType.MaxStamina));
        Assert.Equal(DateTime.MaxValue, StatsManager.GetStatsRestoreTime(StatsType.BGMute));
    }

    /// <summary>
    /// The calls are wrapped in functions so that they run inside the test, after the stats are set
    /// up, and not while the rows are built. Select boxes the values so that the three kinds share
    /// one type.
    /// </summary>
    public static TheoryData<string, Func<IObservable<object>>, object> UnknownObservers() => new()
    {
        { "int", () => StatsManager.GetIntStatsObserver(StatsType.BGMute).Select(v => (object)v), 0 },
        { "bool", () => StatsManager.GetBoolStatsObserver(StatsType.Stamina).Select(v => (object)v), false },
        { "float", () => StatsManager.GetFloatStatsObserver(StatsType.Stamina).Select(v => (object)v), 0f },
    };

    [Theory]
    [MemberData(nameof(UnknownObservers))]
    public void An_observer_of_a_stat_without_a_record_yields_the_default_once_and_completes(string _, Func<IObservable<object>> observe, object expected)
    {
        using var run = StartedRun();

        // Materialize turns completion into an item that can be compared. ToList returns only when
        // the stream ends, so an observer that stayed open would hang here.
        var signals = observe().Materialize().ToEnumerable().ToList();

        Assert.Equal([Notification.CreateOnNext(expected), Notification.CreateOnCompleted<object>()], signals);
    }

    [Fact]
    public void Using_the_stats_before_the_set_up_fails_with_a_clear_error()
    {
        // The run is built but not initialised. That state throws, unlike a missing record after
        // set-up, which is ignored.
        using var run = new StatsRun(_folder.Path);

        var error = Assert.Throws<InvalidOperationException>(() => StatsManager.SwitchBoolStatsValue(StatsType.BGMute));

        Assert.Equal("The stats are not set up yet: StatsManager.Initialize has not completed.", error.Message);
    }
}
