namespace Tessamoor.Game.Stats;

/// <summary>
/// Loads the remote stat records; the content loader's typed asset reference to a <see cref="StatsData_Remote"/>
/// provides it. The stream yields the loaded asset once, or fails.
/// </summary>
public interface IStatsDataSource
{
    IObservable<StatsData_Remote> LoadAssetAsync();
}
