using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Stats;

/// <summary>The stats types content may name: the stats asset with its records, and the labels that show stats.</summary>
public static class StatsContentTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<StatsManager>()
            .Register<StatsData_Remote>()
            .Register<AssetReference_StatsData>()
            .Register<IntStatsData>()
            .Register<BoolStatsData>()
            .Register<FloatStatsData>()
            .Register<StatsText>()
            .Register<StatsRichText>()
            .Register<StatsRestoreTimeCounter>();
    }
}
