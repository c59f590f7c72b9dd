using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Selection;

/// <summary>The registry of every collectible, by ID; built when the asset is loaded into memory.</summary>
public sealed class CollectionInfoManager : DataCollectionBase<CollectionInfo>
{
    /// <summary>Every registered collectible by <see cref="CollectionInfo.ID"/>.</summary>
    public static readonly Dictionary<string, CollectionInfo> collectoinDic = new(StringComparer.Ordinal);

    static CollectionInfoManager()
    {
        StaticState.Register(nameof(CollectionInfoManager), collectoinDic.Clear);
    }

    /// <summary>The collectible with this ID, or none.</summary>
    public static CollectionInfo? GetCollection(string id) =>
        id is not null && collectoinDic.TryGetValue(id, out var info) ? info : null;

    protected override void Init()
    {
        collectoinDic.Clear();
        foreach (var info in dataList)
        {
            if (info is null)
            {
                Log.Error($"{Name}: an entry of the collection list is missing.", this);
                continue;
            }

            info.Initialize();
        }

        foreach (var info in dataList)
        {
            if (info is null)
            {
                continue;
            }

            // A second entry with the same ID would share the first one's save key: keep the first, report the rest.
            if (!collectoinDic.TryAdd(info.ID, info))
            {
                Log.Error($"{Name}: the collection ID \"{info.ID}\" is listed more than once; the first entry is used.", this);
            }
        }
    }
}
