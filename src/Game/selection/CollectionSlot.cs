using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Selection;

/// <summary>A collectible's slot on a level-selection card: a tap opens that collectible's info, not the level.</summary>
public sealed class CollectionSlot : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public CollectionInfo? Collection { get; set; }

    // Taking the press keeps it from the card, whose press would make the tap the card's.
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Collection is { } collection && CollectionInfoPanelScript.Instance is { } panel)
        {
            _ = panel.ShowForBrowsing(collection, Transform as RectTransform);
        }
    }
}
