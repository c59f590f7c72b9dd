using System.Reactive;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Tessamoor.Engine.Streams;

namespace Tessamoor.Game.Stats;

/// <summary>The remote-asset step: merge the remote records, run the day check, start the time restore.</summary>
public sealed partial class StatsManager : Core.IRemoteAssetsContainer
{
    /// <summary>
    /// Yields one unit and completes when the remote records are merged, the day check has run and the restore timers
    /// are set up; fails, with nothing merged, when the load or the merge fails. Once it has succeeded (or while it
    /// runs) a further call returns the same outcome: merging twice would clash with itself and double the timers.
    /// </summary>
    public IObservable<Unit> LoadRemoteAssets()
    {
        if (remoteAssetsLoad is { } loading)
        {
            return loading.AsObservable();
        }

        var outcome = new AsyncSubject<Unit>();
        remoteAssetsLoad = outcome;
        LoadRemoteRecords().Subscribe(
            remote =>
            {
                try
                {
                    MergeRemoteStatsData(remote);
                    StartStatsForTheDay();
                }
                catch (Exception ex)
                {
                    Fail(outcome, ex);
                    return;
                }

                outcome.OnNext(Unit.Default);
                outcome.OnCompleted();
            },
            ex => Fail(outcome, ex));
        return outcome.AsObservable();
    }

    /// <summary>
    /// Appends the records of <paramref name="remote"/> to the working lists and their stats to the tables; stats
    /// already in a table keep their saved value. A duplicate stat, or a restoring stat whose cap is not an integer
    /// stat, fails the merge and nothing is appended.
    /// </summary>
    private void MergeRemoteStatsData(StatsData_Remote? remote)
    {
        List<IntStatsData> ints = [.. _intStatsDataList, .. remote?.intStatsDataList ?? []];
        List<BoolStatsData> bools = [.. _boolStatsDataList, .. remote?.boolStatsDataList ?? []];
        List<FloatStatsData> floats = [.. _floatStatsDataList, .. remote?.floatStatsDataList ?? []];
        var tables = StatsTables.Build(ints, bools, floats, new StatsTables(Ints, Bools, Floats));
        ValidateRestoringRecords(ints, tables.Ints);

        _intStatsDataList = ints;
        _boolStatsDataList = bools;
        _floatStatsDataList = floats;
        (intStatsDic, boolStatsDic, floatStatsDic) = (tables.Ints, tables.Bools, tables.Floats);
    }

    /// <summary>The remote asset, delivered on the main loop; none when the manager has no remote records.</summary>
    private IObservable<StatsData_Remote?> LoadRemoteRecords() =>
        remoteStatsData is null
            ? Observable.Return<StatsData_Remote?>(null)
            : remoteStatsData.LoadAssetAsync()
                .Take(1)
                .DefaultIfEmpty()
                .Select(asset => asset ?? throw new InvalidOperationException("The remote stats data asset did not load: its load ended without an asset."))
                .ObserveOnMainThread()!;

    private static void Fail(AsyncSubject<Unit> outcome, Exception ex)
    {
        // A failed step may be tried again.
        if (ReferenceEquals(remoteAssetsLoad, outcome))
        {
            remoteAssetsLoad = null;
        }

        outcome.OnError(ex);
    }
}
