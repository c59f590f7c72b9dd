/*
 * Checks the authored integer records, not the merged working list, and yields a field path with
 * the broken rule for each problem; being an iterator, it does no work until the caller enumerates
 * it.
 */
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Stats;

/// <summary>The authored stats must start and restore within what the stat arithmetic can hold.</summary>
public sealed partial class StatsManager
{
    public IEnumerable<(string Field, string Rule)> ContentProblems()
    {
        for (var i = 0; i < intStatsDataList.Count; i++)
        {
            var record = intStatsDataList[i];
            if (ContentRanges.Count(record.defaultCount) is { } count)
            {
                yield return ($"{nameof(intStatsDataList)}/{i}/{nameof(IntStatsData.defaultCount)}", count);
            }

            // ValidateRestoringRecords throws below the same floor of 1 second. An interval of 0
            // is thus reported for a restoring stat but accepted for one that does not restore.
            var shortest = record.restoreByTime ? 1 : 0;
            if (record.restoreInterval < shortest || record.restoreInterval > ContentRanges.MaxRestoreSeconds)
            {
                yield return ($"{nameof(intStatsDataList)}/{i}/{nameof(IntStatsData.restoreInterval)}",
                    $"must be from {shortest} to {ContentRanges.MaxRestoreSeconds} seconds{(record.restoreByTime ? " for a stat that restores" : string.Empty)}, not {record.restoreInterval}");
            }
        }
    }
}
