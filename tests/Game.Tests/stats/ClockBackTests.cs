/*
 * Runs the game several times over one save folder, each time with a chosen server time, and
 * checks what the clock is allowed to change. Runs wrapped by Embedded treat the server time as
 * the device's clock and hold to the latest time the save trusted; plain runs accept an earlier
 * time as it comes. Each run is disposed before the next opens the folder, so state passes between
 * them only through the save.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

/// <summary>The device's clock set back between runs (the embedded services answer with it) gains the player nothing.</summary>
public sealed class ClockBackTests : IDisposable
{
    private static readonly DateTime ServerTime = new(2025, 3, 4, 10, 0, 0);

    // The embedded services answer with the device's clock; the composition root says so.
    private static StatsRun Embedded(StatsRun run)
    {
        // Stats is built anew, so only the three members copied here carry over from the current
        // settings. Callers wrap the run before Start, while the flag can still affect how the
        // server time is taken.
        GameSettings.Current = GameSettings.Current with
        {
            Stats = new StatsManagerSettings
            {
                GameServicesAddress = GameSettings.Current.Stats.GameServicesAddress,
                Http = GameSettings.Current.Stats.Http,
                TimeZone = GameSettings.Current.Stats.TimeZone,
                ServerTimeIsDeviceClock = true,
            },
        };
        return run;
    }
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void With_external_services_a_server_time_that_went_back_stands()
    {
        using (var first = new StatsRun(_folder.Path))
        {
            first.Start(ServerTime);
        }

        using var back = new StatsRun(_folder.Path);
        back.Start(ServerTime.AddHours(-1));
        Assert.Equal(ServerTime.AddHours(-1), StatsManager.Now());
    }

    [Fact]
    public void A_clock_set_back_restores_no_stamina_takes_none_and_is_logged_and_restore_goes_on_from_the_trusted_time()
    {
        using (var first = Embedded(new StatsRun(_folder.Path)))
        {
            first.Start(ServerTime);
            StatsManager.ChangeIntStatsValue(StatsType.Stamina, -7, "EnterLevel");
        }

        using (var second = Embedded(new StatsRun(_folder.Path)))
        {
            second.Start(ServerTime.AddSeconds(1000));
            // The figures fit one stamina per 300 seconds: 3 are left after the spending, and 1000
            // seconds give 3 more, with 100 seconds over.
            Assert.Equal(6, StatsManager.GetIntStatsCount(StatsType.Stamina));
        }

        // An hour back: before, the restore clock restarted at the earlier time and the next run credited the hour.
        using (var back = Embedded(new StatsRun(_folder.Path)))
        {
            back.Start(ServerTime.AddHours(-1));
            Assert.Equal(6, StatsManager.GetIntStatsCount(StatsType.Stamina));
            // The reported time is 4600 seconds behind the trusted one, yet Now holds at the
            // trusted time. The restore mark also stays at 900, the last full interval, so the 100
            // seconds already waited are not lost.
            Assert.Equal(ServerTime.AddSeconds(1000), StatsManager.Now());
            Assert.Equal(ServerTime.AddSeconds(900), StatsManager.GetStatsRestoreTime(StatsType.Stamina));
            Assert.Contains(back.Log.Messages(LogLevel.Warning), m => m.Contains("before the last time this save trusted", StringComparison.Ordinal));

            // Play goes on by the frame clock from the trusted time.
            back.Pass(300);
            // 1000 + 300 = 1300 passes the next mark at 1200, hence one more.
            Assert.Equal(7, StatsManager.GetIntStatsCount(StatsType.Stamina));
        }

        using var fixedAgain = Embedded(new StatsRun(_folder.Path));
        // 1500 lies ahead of the time trusted by the last run, so no warning is due, and the mark
        // at 1500 brings the eighth stamina.
        fixedAgain.Start(ServerTime.AddSeconds(1500));
        Assert.Equal(8, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.DoesNotContain(fixedAgain.Log.Messages(LogLevel.Warning), m => m.Contains("trusted", StringComparison.Ordinal));
    }

    [Fact]
    public void The_trusted_time_is_kept_with_the_save_when_stamina_changes_and_as_the_game_closes()
    {
        using var run = Embedded(new StatsRun(_folder.Path));
        run.Start(ServerTime);
        run.Pass(61);
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -1, "EnterLevel");
        run.Host.Step(0f);
        // A missing key would read as DateTime.MinValue and fail. The bound is a second under the
        // 61 passed, which leaves room for rounding; the zero-length step runs a frame without
        // adding game time.
        Assert.True(SaveHandler.GetSystemData(StatsManager.TrustedTimeSaveKey, DateTime.MinValue) >= ServerTime.AddSeconds(60));

        run.Pass(100);
        Tessamoor.Engine.Platform.Application.Quit();
        run.Host.Step(0f);
        // 61 + 100 = 161 seconds have passed. No stat changed since the last check, so the later
        // time must come from quitting.
        Assert.True(SaveHandler.GetSystemData(StatsManager.TrustedTimeSaveKey, DateTime.MinValue) >= ServerTime.AddSeconds(160));
    }
}
