using System.Reactive.Linq;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Stats;

/// <summary>A reference by key to stat records published with the downloadable content.</summary>
[Serializable]
public sealed class AssetReference_StatsData : AddressableReference<StatsData_Remote>, IStatsDataSource
{
    public AssetReference_StatsData()
    {
    }

    public AssetReference_StatsData(string key)
        : base(key)
    {
    }

    /// <summary>The records once; a load that fails (the loader has logged why) ends the stream with an error.</summary>
    public IObservable<StatsData_Remote> LoadAssetAsync() =>
        Load().Select(records => records ?? throw new ContentLoadException(key, "the published stat records did not load"));
}
