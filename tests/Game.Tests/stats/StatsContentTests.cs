/*
 * Pins the values of the shipped stats asset that other tests and saved games rely on. Each test
 * loads the asset over a headless loop and reads its record lists directly, without initialising
 * StatsManager.
 */
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class StatsContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_shipped_stats_give_full_stamina_of_ten_that_comes_back_one_point_every_five_minutes()
    {
        using var shipped = ShippedStats.Load(_host.Loop);
        // Building the dictionary throws if two integer records share a type, so duplicates fail
        // here.
        var ints = shipped.Asset.intStatsDataList.ToDictionary(r => r.type);

        var stamina = ints[StatsType.Stamina];
        // The interval is in seconds: 300 is five minutes for each point, up to the value of
        // MaxStamina.
        Assert.Equal((10, true, 300, StatsType.MaxStamina), (stamina.defaultCount, stamina.restoreByTime, stamina.restoreInterval, stamina.restoreMaxValueType));
        Assert.Equal(10, ints[StatsType.MaxStamina].defaultCount);
        Assert.False(ints[StatsType.MaxStamina].restoreByTime);
    }

    [Fact]
    public void Every_shipped_switch_starts_off_nothing_resets_daily_and_every_save_key_is_distinct()
    {
        using var shipped = ShippedStats.Load(_host.Loop);
        var asset = shipped.Asset;

        // The comparison covers order as well as content, so adding, removing or moving a record
        // fails it.
        Assert.Equal(
            [StatsType.BGMute, StatsType.ESMute, StatsType.VibrationMute, StatsType.GA_Enter, StatsType.GA_EnterClick, StatsType.RealNameVerified, StatsType.PermissionAccept],
            asset.boolStatsDataList.Select(r => r.type));
        Assert.All(asset.boolStatsDataList, r => Assert.False(r.defaultValue));
        Assert.DoesNotContain(asset.intStatsDataList, r => r.resetWhenDayChange);
        Assert.DoesNotContain(asset.boolStatsDataList, r => r.resetWhenDayChange);
        Assert.Empty(asset.floatStatsDataList);

        // Float records add no keys because their list was just found empty; the three bookkeeping
        // keys must not collide with a stat's key.
        string[] keys =
        [
            .. asset.intStatsDataList.Select(r => r.key),
            .. asset.boolStatsDataList.Select(r => r.key),
            asset.enterDateSaveKey,
            asset.lastDateSaveKey,
            asset.oldVersionPlayerSaveKey,
        ];
        Assert.All(keys, key => Assert.False(string.IsNullOrWhiteSpace(key)));
        Assert.Equal(keys.Length, keys.Distinct(StringComparer.Ordinal).Count());
    }
}
