using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Level;

/// <summary>The spot in the scene that opens a close-up; the level manager decides when it opens.</summary>
public sealed partial class LevelFeaturePoint : Behaviour, IPointerClickHandler
{
    public int FeatureIndex;

    public void OnPointerClick(PointerEventData eventData) => LevelManager.LevelFeaturePointClick(this, eventData);

    protected override void Awake() => LevelManager.RegisterFeaturePoint(this);
}
