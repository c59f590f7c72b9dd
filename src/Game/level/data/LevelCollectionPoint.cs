using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Game.Selection;

namespace Tessamoor.Game.Level;

/// <summary>A collectible in the scene, shown only while it has not been found; a tap hands it to the level manager.</summary>
public sealed partial class LevelCollectionPoint : Behaviour, IPointerClickHandler
{
    /// <summary>1-based place in the level's <see cref="LevelInfo.Collections"/>.</summary>
    public int CollectionIndex;

    /// <summary>The collectible this point stands for in the current level, or none.</summary>
    public CollectionInfo? Collection
    {
        get
        {
            var ids = LevelManager.CurrentLevel?.Collections ?? [];
            var i = CollectionIndex - 1;
            return i >= 0 && i < ids.Length ? CollectionInfoManager.GetCollection(ids[i]) : null;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => LevelManager.CollectionPointClick(this, eventData);

    protected override void Awake()
    {
        // Found in an earlier play: nothing left to pick up.
        if (Collection is { Collected: true })
        {
            SceneObject.SetActive(false);
        }
    }
}
