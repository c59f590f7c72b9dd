using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Assets;

/// <summary>A named set of asset entries, by key and by child groups.</summary>
public class AddressableAssetGroup : DataAsset
{
    public List<string> childAssetsKey = [];
    public List<AddressableAssetGroup> childGroups = [];

    private AssetData[]? allAssets;

    /// <summary>
    /// The entries named by key (keys without an entry skipped), then the child groups' entries, each once at its first
    /// place. The first answer is kept for good, even if more entries are registered later.
    /// </summary>
    public IReadOnlyList<AssetData> GetChildAssets()
    {
        if (allAssets is not null)
        {
            return allAssets;
        }

        var found = new List<AssetData>();
        foreach (var key in childAssetsKey)
        {
            if (AssetData.GetAsset(key) is { } entry && !found.Contains(entry))
            {
                found.Add(entry);
            }
        }

        foreach (var group in childGroups)
        {
            if (group is null)
            {
                continue;
            }

            foreach (var entry in group.GetChildAssets())
            {
                if (!found.Contains(entry))
                {
                    found.Add(entry);
                }
            }
        }

        allAssets = [.. found];
        return allAssets;
    }
}
