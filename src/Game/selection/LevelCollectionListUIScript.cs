using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Selection;

/// <summary>The level's collectibles along its UI in stage 2: an icon once found, a question mark before.</summary>
public sealed class LevelCollectionListUIScript : TemplateAsset
{
    public static LevelCollectionListUIScript? Instance { get; private set; }

    public Task Show() => throw new NotImplementedException();

    public void Hide() => throw new NotImplementedException();

    /// <summary>The icon rectangle of that collectible's cell, or none.</summary>
    public RectTransform? GetCollectionCellImage(CollectionInfo info) => throw new NotImplementedException();

    public void ShowCollectionImage(CollectionInfo info) => throw new NotImplementedException();
}
