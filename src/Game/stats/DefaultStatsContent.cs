namespace Tessamoor.Game.Stats;

/// <summary>
/// The values of the shipped stats asset (content/Assets/Data/StatsManager.asset.json), for runs without the content
/// loader: full stamina of 10, one point back every 5 minutes, every switch and one-shot flag off, nothing reset
/// daily. A test keeps the two equal.
/// </summary>
public static class DefaultStatsContent
{
    public const int MaxStamina = 10;
    public const int StaminaRestoreSeconds = 300;

    public static StatsManager CreateStatsManager() => new()
    {
        Name = nameof(StatsManager),
        intStatsDataList =
        [
            new IntStatsData
            {
                type = StatsType.Stamina,
                key = "stats.stamina",
                defaultCount = MaxStamina,
                restoreByTime = true,
                restoreInterval = StaminaRestoreSeconds,
                restoreMaxValueType = StatsType.MaxStamina,
            },
            new IntStatsData { type = StatsType.MaxStamina, key = "stats.max_stamina", defaultCount = MaxStamina },
        ],
        boolStatsDataList =
        [
            Switch(StatsType.BGMute, "stats.bg_mute"),
            Switch(StatsType.ESMute, "stats.es_mute"),
            Switch(StatsType.VibrationMute, "stats.vibration_mute"),
            Switch(StatsType.GA_Enter, "stats.ga_enter"),
            Switch(StatsType.GA_EnterClick, "stats.ga_enter_click"),
            Switch(StatsType.RealNameVerified, "stats.real_name_verified"),
            Switch(StatsType.PermissionAccept, "stats.permission_accept"),
        ],
        enterDateSaveKey = "stats.first_enter_date",
        lastDateSaveKey = "stats.last_enter_date",
        oldVersionPlayerSaveKey = "stats.old_version_player",
    };

    private static BoolStatsData Switch(StatsType type, string key) => new() { type = type, key = key, defaultValue = false };
}
