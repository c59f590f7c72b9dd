using Tessamoor.Game.Core;

namespace Tessamoor.Game.Selection;

/// <summary>The registry of every collectible, by ID.</summary>
public sealed class CollectionInfoManager : DataCollectionBase<CollectionInfo>
{
    protected override void Init() => throw new NotImplementedException();

    /// <summary>The collectible with this ID, or none.</summary>
    public static CollectionInfo? GetCollection(string id) => throw new NotImplementedException();
}
