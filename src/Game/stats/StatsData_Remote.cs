using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Stats;

/// <summary>Stat records published with the downloadable content; they extend the stats manager's tables.</summary>
public sealed class StatsData_Remote : ScriptableAsset
{
    public List<IntStatsData> intStatsDataList = [];
    public List<BoolStatsData> boolStatsDataList = [];
    public List<FloatStatsData> floatStatsDataList = [];

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }
}
