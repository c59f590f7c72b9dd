using System.Text.Json;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Support;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class StatsContentTests : IDisposable
{
    private const string StatsKey = "Assets/Data/StatsManager.asset.json";
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Describe(StatsManager asset) => JsonSerializer.Serialize(
        new object[] { asset.intStatsDataList, asset.boolStatsDataList, asset.floatStatsDataList, asset.enterDateSaveKey, asset.lastDateSaveKey, asset.oldVersionPlayerSaveKey },
        new JsonSerializerOptions { IncludeFields = true });

    [Fact]
    public void The_shipped_stats_asset_loads_and_holds_the_values_the_code_describes()
    {
        var registry = new ContentTypeRegistry()
            .Register<StatsManager>()
            .Register<IntStatsData>()
            .Register<BoolStatsData>()
            .Register<FloatStatsData>();
        var root = ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the test output.");
        using var loader = new AssetLoader(new ContentSettings { ContentRoot = root }, registry);

        var handle = loader.LoadAssetAsync<StatsManager>(StatsKey);
        _host.Loop.StepUntil(() => handle.IsDone, "the stats asset");

        Assert.True(handle.Status == OperationStatus.Succeeded, handle.OperationException?.ToString());
        Assert.Equal(Describe(DefaultStatsContent.CreateStatsManager()), Describe(handle.Result!));
    }
}
