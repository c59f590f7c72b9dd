/*
 * Checks how stamina comes back over time, one point for each 300 seconds up to a cap of 10, both
 * while the game runs and for the time it was closed. The state is a pair of saved values: the
 * amount under the stat's key and the start of the running period under the same key with "_d".
 * DateTime.MaxValue as the start means that no period runs. Tests either write that pair before
 * Start or start a StatsRun and move its clock with Pass, then compare amount and period start
 * together.
 */
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class TimeRestoreTests : IDisposable
{
    private static readonly DateTime ServerTime = new(2025, 3, 4, 10, 0, 0);
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Stamina before the start, seconds since the saved restore start (null: none runs), stamina after the start,
    /// seconds from the new restore start to now (null: none runs).
    /// </summary>
    public static TheoryData<string, int, double?, int, double?> CatchUpCases() => new()
    {
        { "three periods and a third", 3, 1000, 6, 100 },
        { "more than enough to fill up", 3, 4000, 10, null },
        { "less than a period", 9, 299, 9, 299 },
        { "a start in the future", 3, -50, 3, 0 },
        { "below the cap with no period running", 3, null, 3, 0 },
        { "at the cap", 10, null, 10, null },
        { "above the cap with no period running", 12, null, 12, null },
        { "above the cap while a period runs", 12, 301, 10, null },
    };

    /// <summary>
    /// After 1000 seconds three whole periods fit, so 3 becomes 6 and the remaining 100 seconds
    /// stay on the clock. After 4000 seconds 13 fit, but the cap stops the gain at 10 and ends the
    /// period. A start in the future gives no points and is moved to now. An amount of 12 survives
    /// if no period runs, but a completed period brings it down to 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatchUpCases))]
    public void The_time_the_game_was_closed_is_restored_at_start_up(string _, int stamina, double? sinceStart, int expected, double? expectedSinceStart)
    {
        using var run = new StatsRun(_folder.Path);
        var key = run.Record(StatsType.Stamina).key;
        SaveHandler.SetSystemData(key, stamina, true);
        // Has to be written before Start, which does the catching up. Subtracting the seconds puts
        // the start in the past, so -50 gives a start 50 seconds ahead.
        SaveHandler.SetSystemData(key + "_d", sinceStart is { } s ? ServerTime.AddSeconds(-s) : DateTime.MaxValue, true);

        run.Start(ServerTime);

        var expectedStart = expectedSinceStart is { } e ? ServerTime.AddSeconds(-e) : DateTime.MaxValue;
        Assert.Equal(ServerTime, StatsManager.Now());
        Assert.Equal(expected, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Equal(expectedStart, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
        // The fallbacks -1 and DateTime.MinValue match no expected value, so a missing record
        // fails here. The restored state must be in the store as well as in StatsManager.
        Assert.Equal(expected, SaveHandler.GetSystemData(key, -1));
        Assert.Equal(expectedStart, SaveHandler.GetSystemData(key + "_d", DateTime.MinValue));
    }

    [Fact]
    public void Stamina_spent_while_closed_restores_across_restarts_by_the_servers_clock()
    {
        // Each run is disposed before the next opens the same folder, which is what carries the
        // record across the restart.
        using (var first = new StatsRun(_folder.Path))
        {
            first.Start(ServerTime);
            StatsManager.ChangeIntStatsValue(StatsType.Stamina, -7, "EnterLevel");
            Assert.Equal(ServerTime, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
        }

        using (var second = new StatsRun(_folder.Path))
        {
            // Stamina was left at 3. 1000 seconds give three points, and the new period starts at
            // 900, where the third one ended.
            second.Start(ServerTime.AddSeconds(1000));
            Assert.Equal(6, StatsManager.GetIntStatsCount(StatsType.Stamina));
            Assert.Equal(ServerTime.AddSeconds(900), StatsManager.GetStatsRestoreTime(StatsType.Stamina));
        }

        using var third = new StatsRun(_folder.Path);
        // Counted from 900, 4100 seconds have passed, or 13 periods. Four points are enough to
        // reach the cap, so the period is cleared.
        third.Start(ServerTime.AddSeconds(5000));
        Assert.Equal(10, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Equal(DateTime.MaxValue, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
    }

    [Fact]
    public void Spending_at_the_cap_starts_the_clock_and_each_period_starts_where_the_last_ended()
    {
        using var run = new StatsRun(_folder.Path);
        run.Start(ServerTime);
        // Time spent at the cap must not count towards a point, so ten seconds pass first and the
        // period is then expected to start at the spending, not at Start.
        run.Pass(10);
        Assert.Equal(DateTime.MaxValue, StatsManager.GetStatsRestoreTime(StatsType.Stamina));

        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -5, "EnterLevel");
        var spentAt = StatsManager.Now();
        Assert.Equal(ServerTime.AddSeconds(10), spentAt);
        Assert.Equal(spentAt, StatsManager.GetStatsRestoreTime(StatsType.Stamina));

        run.Pass(299);
        Assert.Equal(5, StatsManager.GetIntStatsCount(StatsType.Stamina));

        // This makes 300.5 seconds since the spending. The next period is dated from 300 and not
        // from the moment the point was noticed, so the half second is not lost and late frames do
        // not add up to a drift.
        run.Pass(1.5);
        Assert.Equal(6, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Equal(spentAt.AddSeconds(300), StatsManager.GetStatsRestoreTime(StatsType.Stamina));

        run.Pass(300);
        Assert.Equal(7, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Equal(spentAt.AddSeconds(600), StatsManager.GetStatsRestoreTime(StatsType.Stamina));
    }

    [Fact]
    public void The_last_point_up_to_the_cap_ends_the_period_and_a_reward_above_the_cap_is_kept()
    {
        using var run = new StatsRun(_folder.Path);
        run.Start(ServerTime);
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -1, "Collection");

        run.Pass(301);
        Assert.Equal(10, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Equal(DateTime.MaxValue, StatsManager.GetStatsRestoreTime(StatsType.Stamina));

        // No period runs at the cap, so the reward to 13 meets no restoring step, and two further
        // period lengths leave it alone.
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, 3, string.Empty);
        run.Pass(601);
        Assert.Equal(13, StatsManager.GetIntStatsCount(StatsType.Stamina));
    }

    [Fact]
    public void A_reward_above_the_cap_while_a_period_runs_is_brought_down_by_the_next_restored_point()
    {
        using var run = new StatsRun(_folder.Path);
        run.Start(ServerTime);
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -2, "EnterLevel");
        // The amount goes from 8 to 13, but the period begun by the spending keeps running. When
        // it completes, the result is held to the cap, so 13 becomes 10 and the period ends.
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, 5, string.Empty);
        Assert.Equal(13, StatsManager.GetIntStatsCount(StatsType.Stamina));

        run.Pass(301);

        Assert.Equal(10, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Equal(DateTime.MaxValue, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
    }
}
