using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

/// <summary>Starts entering a scene and goes on at once.</summary>
public sealed class EnterSceneAction : NodeCompleteAction
{
    public SceneInfo? target;

    protected override void OnComplete()
    {
        SceneInfoManager.EnterScene(target ?? throw new InvalidOperationException($"{nameof(EnterSceneAction)} on {Name} has no scene."));
        FinishActing = true;
    }
}
