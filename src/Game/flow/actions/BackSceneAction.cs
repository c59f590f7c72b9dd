using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

/// <summary>Goes back to the current scene's back scene and goes on at once.</summary>
public sealed class BackSceneAction : NodeCompleteAction
{
    protected override void OnComplete()
    {
        SceneInfoManager.BackScene();
        FinishActing = true;
    }
}
