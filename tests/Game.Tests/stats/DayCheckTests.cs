/*
 * Checks what a start does with the calendar day: resetting daily stats, recording the first date
 * and marking players who came from an older version. The tests play several runs after one
 * another over one save folder, so whatever a later run knows of an earlier one comes through that
 * folder. StatsManager is static, so each run is disposed before the next is built, and reads go
 * to the run started last.
 */
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class DayCheckTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Gives the shipped asset one daily stat of each kind (an int, a bool and a float).</summary>
    private static void WithDailyStats(StatsManager asset)
    {
        asset.intStatsDataList.Single(r => r.type == StatsType.MaxStamina).resetWhenDayChange = true;
        asset.boolStatsDataList.Single(r => r.type == StatsType.GA_EnterClick).resetWhenDayChange = true;
        // A stat may have only one record across the int, bool and float lists, so the shipped
        // bool record goes before the same type is added as a float.
        asset.boolStatsDataList.RemoveAll(r => r.type == StatsType.ESMute);
        asset.floatStatsDataList.Add(new FloatStatsData { type = StatsType.ESMute, key = "test.es_volume", defaultValue = 0.5f, resetWhenDayChange = true });
    }

    private static void ChangeDailyStats()
    {
        StatsManager.SetIntStatsValue(StatsType.MaxStamina, 20);
        StatsManager.SetBoolStatsValue(StatsType.GA_EnterClick, true);
        StatsManager.SetFloatStatsValue(StatsType.ESMute, 2.5f);
        // GA_Enter is not flagged daily, so it is the control: it must still read true after a
        // reset.
        StatsManager.SetBoolStatsValue(StatsType.GA_Enter, true);
    }

    private static (int, bool, float, bool) ReadStats() => (
        StatsManager.GetIntStatsCount(StatsType.MaxStamina),
        StatsManager.GetBoolStatsValue(StatsType.GA_EnterClick),
        StatsManager.GetFloatStatsValue(StatsType.ESMute),
        StatsManager.GetBoolStatsValue(StatsType.GA_Enter));

    /// <summary>Server times (local, UTC+8) of two starts, and whether the daily stats are back to their defaults.</summary>
    public static TheoryData<string, DateTime, DateTime, bool> Starts() => new()
    {
        { "later the same day", new DateTime(2025, 3, 4, 0, 0, 1), new DateTime(2025, 3, 4, 23, 59, 59), false },
        { "just past local midnight, still the same day in UTC", new DateTime(2025, 3, 4, 23, 59, 59), new DateTime(2025, 3, 5, 0, 0, 1), true },
        { "a week later", new DateTime(2025, 3, 4, 10, 0, 0), new DateTime(2025, 3, 11, 9, 0, 0), true },
        { "a day earlier by the server", new DateTime(2025, 3, 4, 10, 0, 0), new DateTime(2025, 3, 3, 10, 0, 0), true },
    };

    /// <summary>
    /// The midnight case uses 23:59:59 and 00:00:01 at UTC+8, which are 15:59:59 and 16:00:01 on
    /// one UTC day; a check on UTC dates would miss the reset. The last case shows that a date
    /// going backwards resets too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void Stats_flagged_daily_return_to_their_defaults_on_the_first_start_of_a_new_day(string _, DateTime first, DateTime second, bool reset)
    {
        using (var run = new StatsRun(_folder.Path, changeAsset: WithDailyStats))
        {
            run.Start(first);
            ChangeDailyStats();
        }

        using var next = new StatsRun(_folder.Path, changeAsset: WithDailyStats);
        next.Start(second);

        Assert.Equal(reset ? (10, false, 0.5f, true) : (20, true, 2.5f, true), ReadStats());
    }

    [Fact]
    public void The_day_check_runs_once_per_start_and_not_again_at_midnight_while_the_game_runs()
    {
        using var run = new StatsRun(_folder.Path, changeAsset: WithDailyStats);
        // Ten seconds are left before midnight, so passing 20 brings the clock to 00:00:10 on 5
        // March without another start.
        run.Start(new DateTime(2025, 3, 4, 23, 59, 50));
        ChangeDailyStats();

        run.Pass(20);

        Assert.Equal(new DateTime(2025, 3, 5), StatsManager.Now().Date);
        Assert.Equal((20, true, 2.5f, true), ReadStats());
    }

    [Fact]
    public void The_first_start_records_its_date_and_later_starts_keep_it()
    {
        using (var run = new StatsRun(_folder.Path))
        {
            run.Start(new DateTime(2025, 3, 4, 10, 30, 15));
            // Only the date is kept: 10:30:15 is dropped and midnight of 4 March comes back.
            Assert.Equal(new DateTime(2025, 3, 4), StatsManager.FirstEnterDate);
        }

        using var later = new StatsRun(_folder.Path);
        later.Start(new DateTime(2025, 3, 9, 8, 0, 0));
        Assert.Equal(new DateTime(2025, 3, 4), StatsManager.FirstEnterDate);
    }

    /// <summary>The version of an earlier run without stats (null: none), the version of the first run with stats.</summary>
    public static TheoryData<string?, string, bool> Players() => new()
    {
        { null, "1.1.0", false },
        { "1.1.0", "1.1.0", false },
        { "1.0.0", "1.1.0", true },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void A_player_who_updated_from_a_version_without_stats_is_an_old_version_player_for_good(string? earlierVersion, string version, bool old)
    {
        if (earlierVersion is not null)
        {
            // This run is built and disposed without Start, so it leaves the trace of a version
            // but no stats.
            using var earlier = new StatsRun(_folder.Path, earlierVersion);
        }

        using (var run = new StatsRun(_folder.Path, version))
        {
            run.Start(new DateTime(2025, 3, 4, 10, 0, 0));
            Assert.Equal(old, StatsManager.IsOldVersionPlayer);
        }

        // Moving to 2.0.0 must not change the answer. In the first two cases this is itself an
        // update, yet the player stays false because stats already existed.
        using var later = new StatsRun(_folder.Path, "2.0.0");
        later.Start(new DateTime(2025, 3, 5, 10, 0, 0));
        Assert.Equal(old, StatsManager.IsOldVersionPlayer);
    }
}
