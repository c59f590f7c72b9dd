using System.Globalization;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Stats;

/// <summary>
/// The latest time the game has trusted, kept with the save: where the server's time is the device's clock (the
/// embedded services), the game's clock never starts before it, so a clock set back restores nothing and takes
/// nothing. While the game runs, its time moves with the monotonic frame clock, not the wall clock.
/// </summary>
public sealed partial class StatsManager
{
    public const string TrustedTimeSaveKey = "stats.last_trusted_time";

    // Clocks drift and zones are rounded: a small step back is taken silently.
    private static readonly TimeSpan BackStepTolerance = TimeSpan.FromMinutes(2);

    // Held by the asset of the run, not class-wide: a second run never sees it.
    private SaveObject<DateTime>? _lastTrustedTime;

    /// <summary>The server's local time at start, or the last trusted time when the clock reads earlier.</summary>
    private DateTime NotBeforeTrusted(DateTime serverLocal, StatsManagerSettings settings)
    {
        _lastTrustedTime = new SaveObject<DateTime>(TrustedTimeSaveKey, DateTime.MinValue, true, 0);
        var trusted = _lastTrustedTime.Value;
        if (!settings.ServerTimeIsDeviceClock || serverLocal >= trusted)
        {
            return serverLocal;
        }

        if (trusted - serverLocal > BackStepTolerance)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The server's clock reads {serverLocal:yyyy-MM-dd HH:mm:ss}, {(trusted - serverLocal).TotalMinutes:0} minutes before the last time this save trusted ({trusted:yyyy-MM-dd HH:mm:ss}); the game counts from that time, so the clock going back restores nothing."));
        }

        return trusted;
    }

    /// <summary>
    /// Writes the game's time down now, with every change of a restoring stat (which writes the save anyway) and as
    /// the game closes; no write of its own while playing, so steady frames stay free of save writes.
    /// </summary>
    private void KeepTrustedTime()
    {
        if (_lastTrustedTime is not { } kept)
        {
            return;
        }

        kept.SetValue(Now(), true);
        foreach (var record in _intStatsDataList.Where(r => r.restoreByTime))
        {
            restoreSubscriptions.Add(Ints[record.type].OnValueChange.Subscribe(_ => kept.SetValue(Now(), false)));
        }

        Application.Quitting -= KeepTrustedTimeAtQuit;
        Application.Quitting += KeepTrustedTimeAtQuit;
    }

    private static void KeepTrustedTimeAtQuit() => instance?._lastTrustedTime?.SetValue(Now(), true);
}
