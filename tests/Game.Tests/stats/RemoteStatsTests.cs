/*
 * Exercises the set-up step that follows Initialize: load the remote records, check them, merge
 * them, then start the timed restore. Most tests take a run from InitializedRun, settle its fake
 * source through Deliver or Fail, and read the signals of LoadRemoteAssets. Two probes tell
 * whether the step took effect: RealNameVerified turns true once merged, and the restore time of
 * Stamina leaves DateTime.MaxValue.
 */
using System.Reactive;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class RemoteStatsTests : IDisposable
{
    private static readonly DateTime ServerTime = new(2025, 3, 4, 10, 0, 0);
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>An asset without the real-name and permission stats and with stamina spent, its remote records still to come.</summary>
    private StatsRun InitializedRun(FakeStatsDataSource source)
    {
        var run = new StatsRun(_folder.Path, changeAsset: asset =>
        {
            // Both types must be free of records, or the remote ones would be refused as
            // duplicates before the rule under test is reached.
            asset.boolStatsDataList.RemoveAll(r => r.type is StatsType.RealNameVerified or StatsType.PermissionAccept);
            asset.remoteStatsData = source;
        });
        run.Server.LocalTime = ServerTime;
        Assert.True(run.Initialize().IsCompletedSuccessfully);
        // Four is below the maximum of ten, so there is something to restore once the step
        // succeeds.
        StatsManager.SetIntStatsValue(StatsType.Stamina, 4);
        return run;
    }

    /// <summary>
    /// The default of true differs from the false that a missing record reads as, which makes the
    /// merge visible.
    /// </summary>
    private static StatsData_Remote RealNameRecord() => new()
    {
        boolStatsDataList = [new BoolStatsData { type = StatsType.RealNameVerified, key = "remote.real_name", defaultValue = true }],
    };

    [Fact]
    public void Remote_records_add_new_stats_and_change_streams_taken_before_the_merge_keep_working()
    {
        var source = new FakeStatsDataSource();
        using var run = InitializedRun(source);
        var muted = new List<bool>();
        // Subscribed before the merge and switched after it, so the list reaches false, true only
        // if the merge keeps the existing stream alive.
        using var watch = StatsManager.GetBoolStatsObserver(StatsType.BGMute).Subscribe(muted.Add);
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));

        source.Deliver(RealNameRecord());
        var signals = run.LoadRemoteAssets();
        StatsManager.SwitchBoolStatsValue(StatsType.BGMute);

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], signals.Select(s => s.Kind));
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));
        Assert.Equal([false, true], muted);
        Assert.Equal(ServerTime, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
    }

    /// <summary>
    /// Each row breaks one rule: one record per stat, an integer stat as the cap, and an interval
    /// of at least 1 s. The last row leaves restoreInterval unset, so it is 0.
    /// </summary>
    public static TheoryData<string, StatsData_Remote, string> BadRecords() => new()
    {
        {
            "a stat the asset already has",
            new StatsData_Remote { floatStatsDataList = [new FloatStatsData { type = StatsType.BGMute, key = "remote.bg" }] },
            "The stat BGMute has more than one record"
        },
        {
            "a restore capped by a bool stat",
            new StatsData_Remote { intStatsDataList = [new IntStatsData { type = StatsType.PermissionAccept, key = "remote.permission", restoreByTime = true, restoreInterval = 60, restoreMaxValueType = StatsType.BGMute }] },
            "The stat PermissionAccept restores up to BGMute, which is not an integer stat."
        },
        {
            "a restore without an interval",
            new StatsData_Remote { intStatsDataList = [new IntStatsData { type = StatsType.PermissionAccept, key = "remote.permission", restoreByTime = true, restoreMaxValueType = StatsType.MaxStamina }] },
            "The stat PermissionAccept restores by time with an interval of 0 s; the interval must be at least 1 s."
        },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Bad_remote_records_fail_the_step_and_nothing_is_merged(string _, StatsData_Remote remote, string message)
    {
        var source = new FakeStatsDataSource();
        using var run = InitializedRun(source);
        // A valid record travels with the bad one; if records were merged one by one before
        // checking, RealNameVerified would read true below.
        remote.boolStatsDataList.AddRange(RealNameRecord().boolStatsDataList);
        source.Deliver(remote);

        var signals = run.LoadRemoteAssets();

        var failure = Assert.Single(signals);
        Assert.Equal(NotificationKind.OnError, failure.Kind);
        Assert.StartsWith(message, failure.Exception!.Message);
        Assert.False(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));
        // Stamina is at 4 of 10, yet no restore time is set, so a failed step stops before the
        // restore.
        Assert.Equal(DateTime.MaxValue, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
    }

    [Fact]
    public void A_failed_load_fails_the_step_and_a_later_call_loads_again()
    {
        var source = new FakeStatsDataSource();
        using var run = InitializedRun(source);
        source.Fail(new IOException("content server unreachable"));

        var failed = run.LoadRemoteAssets();
        // A subject that has failed stays failed, so the retry needs a fresh source. The second
        // call must read remoteStatsData again to find it.
        var retry = new FakeStatsDataSource();
        run.Asset.remoteStatsData = retry;
        retry.Deliver(RealNameRecord());
        var retried = run.LoadRemoteAssets();

        Assert.Equal("content server unreachable", Assert.Single(failed).Exception?.Message);
        Assert.Equal(NotificationKind.OnCompleted, retried[^1].Kind);
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));
    }

    [Fact]
    public void The_step_completes_on_a_later_frame_once_the_load_has_arrived()
    {
        var source = new FakeStatsDataSource();
        using var run = InitializedRun(source);
        var done = false;

        using var step = run.Asset.LoadRemoteAssets().Subscribe(_ => { }, () => done = true);
        // Zero-length frames run the loop without moving game time, so waiting depends on frames
        // and not on seconds.
        run.Host.StepFrames(3, 0f);
        Assert.False(done);
        source.Deliver(RealNameRecord());
        // Delivery alone does not finish the step; the loop notices it on the next frame.
        Assert.False(done);
        run.Host.Step(0f);

        Assert.True(done);
    }

    [Fact]
    public void After_a_successful_step_a_repeated_call_completes_without_merging_or_restoring_again()
    {
        var source = new FakeStatsDataSource();
        using var run = InitializedRun(source);
        source.Deliver(RealNameRecord());
        run.LoadRemoteAssets();
        // The clock moves 100 s, under the 300 s interval, so no point falls due and the restore
        // time should still be the first one.
        run.Pass(100);

        var again = run.LoadRemoteAssets();

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], again.Select(s => s.Kind));
        // The second call answers without asking the source again.
        Assert.Equal(1, source.Loads);
        Assert.Equal(ServerTime, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
    }

    [Fact]
    public void Without_remote_records_the_step_still_runs_the_day_check_and_the_restore()
    {
        using var run = new StatsRun(_folder.Path);
        run.Server.LocalTime = ServerTime;
        Assert.True(run.Initialize().IsCompletedSuccessfully);
        // Spending stamina gives the restore something to do, so its restore time shows that the
        // step ran without a remote source.
        StatsManager.SetIntStatsValue(StatsType.Stamina, 4);

        var signals = run.LoadRemoteAssets();

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], signals.Select(s => s.Kind));
        Assert.Equal(ServerTime, StatsManager.GetStatsRestoreTime(StatsType.Stamina));
    }
}
