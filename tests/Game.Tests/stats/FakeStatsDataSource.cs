/*
 * Stands in for a content load whose outcome the test sets by calling Deliver or Fail, before or
 * after the load is requested.
 */
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

/// <summary>A remote-records load that the test completes or fails when it likes.</summary>
public sealed class FakeStatsDataSource : IStatsDataSource
{
    /// <summary>
    /// Replays its signals, so an outcome set before anyone subscribes still arrives.
    /// </summary>
    private readonly ReplaySubject<StatsData_Remote> _load = new();

    public int Loads { get; private set; }

    public IObservable<StatsData_Remote> LoadAssetAsync()
    {
        Loads++;
        return _load.AsObservable();
    }

    public void Deliver(StatsData_Remote asset)
    {
        _load.OnNext(asset);
        _load.OnCompleted();
    }

    public void Fail(Exception error) => _load.OnError(error);
}
