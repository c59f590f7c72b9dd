/*
 * Starts the daily and timed behaviour of stats once LoadRemoteAssets has merged the records, so
 * published stats take part too. StartStatsForTheDay resets the stats due for a new day, then
 * gives each restoring stat a TimeRestore driven by changes of its value and by a one-second tick.
 * The start of each period is kept in restoreStatsDic, where GetStatsRestoreTime reads it.
 * ValidateRestoringRecords runs earlier, during the merge, because the set-up looks up each cap
 * without checking for it.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Stats;

/// <summary>The once-per-start day check and the time restore of integer stats.</summary>
public sealed partial class StatsManager
{
    public const string RestoreStartKeySuffix = "_d";

    private const double RestoreTickSeconds = 1d;

    private void StartStatsForTheDay()
    {
        // The resets come first so that the restore catches up from the day's starting value, not
        // from yesterday's.
        RunDayCheck();
        SetUpTimeRestore();
        KeepTrustedTime();
    }

    /// <summary>On the first start of a calendar day, stats flagged for it return to their defaults.</summary>
    private void RunDayCheck()
    {
        var lastDate = RequireSet(lastEnterDate);
        var today = Now().Date;
        if (lastDate.Value == today)
        {
            return;
        }

        lastDate.SetValue(today, true);
        foreach (var record in _intStatsDataList.Where(r => r.resetWhenDayChange))
        {
            Ints[record.type].SetValue(record.defaultCount, true);
        }

        foreach (var record in _boolStatsDataList.Where(r => r.resetWhenDayChange))
        {
            Bools[record.type].SetValue(record.defaultValue, true);
        }

        foreach (var record in _floatStatsDataList.Where(r => r.resetWhenDayChange))
        {
            Floats[record.type].SetValue(record.defaultValue, true);
        }
    }

    private void SetUpTimeRestore()
    {
        foreach (var record in _intStatsDataList.Where(r => r.restoreByTime))
        {
            var start = new SaveObject<DateTime>(record.key + RestoreStartKeySuffix, DateTime.MaxValue, true, 0);
            restoreStatsDic[record.type] = start;
            var target = Ints[record.type];
            var restore = new TimeRestore(target, Ints[record.restoreMaxValueType], start, record.restoreInterval);
            // Catching up comes before subscribing because the observer delivers the current value
            // at once: OnTargetChanged runs during Subscribe and must see the value that CatchUp
            // left.
            restore.CatchUp(Now());
            restoreSubscriptions.Add(target.OnValueChange.Subscribe(value => restore.OnTargetChanged(value, Now())));
            restoreSubscriptions.Add(FrameStreams.Interval(RestoreTickSeconds).Subscribe(_ => TickGuarded(restore, record.type)));
        }
    }

    // A failing tick is logged and the next one tries again; the timer itself must live for the whole run.
    private static void TickGuarded(TimeRestore restore, StatsType type)
    {
        try
        {
            restore.Tick(Now());
        }
        catch (Exception ex)
        {
            Log.Exception(ex, instance, $"time restore of {type}");
        }
    }

    /// <summary>
    /// Takes the merged records and tables before they replace the working ones, so a cap may come
    /// from either source and a throw leaves the working lists as they were. Stamina, for example,
    /// passes only if MaxStamina has an integer record.
    /// </summary>
    private static void ValidateRestoringRecords(IEnumerable<IntStatsData> ints, Dictionary<StatsType, SaveObject<int>> table)
    {
        foreach (var record in ints.Where(r => r.restoreByTime))
        {
            if (!table.ContainsKey(record.restoreMaxValueType))
            {
                throw new InvalidOperationException($"The stat {record.type} restores up to {record.restoreMaxValueType}, which is not an integer stat.");
            }

            if (record.restoreInterval <= 0)
            {
                throw new InvalidOperationException($"The stat {record.type} restores by time with an interval of {record.restoreInterval} s; the interval must be at least 1 s.");
            }
        }
    }
}
