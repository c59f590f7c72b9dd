using Tessamoor.Engine.Core;

namespace Tessamoor.Game.UI.Panels;

/// <summary>Lifts the colour wipe once its object's scene content is placed; for scenes whose own set-up does not.</summary>
public sealed class RevealAfterSceneChange : Behaviour
{
    protected override void Start() => _ = CustomLoadingPanelScript.Instance?.Hide();
}
