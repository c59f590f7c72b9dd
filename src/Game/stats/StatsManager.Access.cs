using System.Reactive.Linq;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Stats;

/// <summary>
/// Reading and changing stats. A stat without a record reads as its kind's default and ignores changes. Every change
/// notifies its observers and is saved immediately.
/// </summary>
public sealed partial class StatsManager
{
    public static int GetIntStatsCount(StatsType type) => Find(Ints, type)?.Value ?? 0;

    /// <summary>Custom counters do not exist yet; each reads as 0.</summary>
    public static int GetIntStatsCount(CustomStatsType type) => 0;

    public static bool GetBoolStatsValue(StatsType type) => Find(Bools, type)?.Value ?? false;

    public static float GetFloatStatsValue(StatsType type) => Find(Floats, type)?.Value ?? 0f;

    /// <summary>Start of the running restore period; the largest date-time while none runs.</summary>
    public static DateTime GetStatsRestoreTime(StatsType type) =>
        restoreStatsDic.TryGetValue(type, out var start) ? start.Value : DateTime.MaxValue;

    /// <summary>Seconds per restored point of the stat's record; 0 for a stat without an integer record.</summary>
    public static int GetStatsRestoreInterval(StatsType type) =>
        instance?._intStatsDataList.FirstOrDefault(r => r.type == type)?.restoreInterval ?? 0;

    /// <summary>Adds without clamping; negative spends. <paramref name="place"/> names the spending site and has no effect.</summary>
    public static void ChangeIntStatsValue(StatsType type, int changeCount, string place)
    {
        if (Find(Ints, type) is { } saved)
        {
            saved.SetValue(saved.Value + changeCount, true);
        }
    }

    public static void ChangeFloatStatsValue(StatsType type, float changeCount)
    {
        if (Find(Floats, type) is { } saved)
        {
            saved.SetValue(saved.Value + changeCount, true);
        }
    }

    public static void SwitchBoolStatsValue(StatsType type)
    {
        if (Find(Bools, type) is { } saved)
        {
            saved.SetValue(!saved.Value, true);
        }
    }

    public static void SetIntStatsValue(StatsType type, int value) => Find(Ints, type)?.SetValue(value, true);

    public static void SetBoolStatsValue(StatsType type, bool value) => Find(Bools, type)?.SetValue(value, true);

    public static void SetFloatStatsValue(StatsType type, float value) => Find(Floats, type)?.SetValue(value, true);

    /// <summary>The current value at once, then every new one; for a stat without a record, 0 once and completion.</summary>
    public static IObservable<int> GetIntStatsObserver(StatsType type) => Find(Ints, type)?.OnValueChange ?? Observable.Return(0);

    public static IObservable<bool> GetBoolStatsObserver(StatsType type) => Find(Bools, type)?.OnValueChange ?? Observable.Return(false);

    public static IObservable<float> GetFloatStatsObserver(StatsType type) => Find(Floats, type)?.OnValueChange ?? Observable.Return(0f);

    private static Dictionary<StatsType, SaveObject<int>> Ints => RequireSet(intStatsDic);

    private static Dictionary<StatsType, SaveObject<bool>> Bools => RequireSet(boolStatsDic);

    private static Dictionary<StatsType, SaveObject<float>> Floats => RequireSet(floatStatsDic);

    private static SaveObject<T>? Find<T>(Dictionary<StatsType, SaveObject<T>> table, StatsType type) =>
        table.TryGetValue(type, out var saved) ? saved : null;
}
