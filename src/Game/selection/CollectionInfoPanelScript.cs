using System.Numerics;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Selection;

/// <summary>The panel of one collectible: icon, name and its masked description or location tip.</summary>
public sealed class CollectionInfoPanelScript : TemplateAsset
{
    public static CollectionInfoPanelScript? Instance { get; private set; }

    public CollectionInfo? currentCollection { get; private set; }

    public Task ShowCollectionGetAnim(CollectionInfo collectionInfo, Vector3 pos) => throw new NotImplementedException();

    public Task ShowCollectionInfo(CollectionInfo collectionInfo, RectTransform? rect) => throw new NotImplementedException();

    public Task ShowCollectionGetCloseAnim(RectTransform? targetRect) => throw new NotImplementedException();

    public Task ShowCollectionDesc() => throw new NotImplementedException();
}
