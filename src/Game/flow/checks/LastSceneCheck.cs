using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

/// <summary>Passes when the scene left most recently is the target; with no target, while no scene has been left yet.</summary>
public sealed class LastSceneCheck : Behaviour, INodeCompletionCheck
{
    public SceneInfo? checkTarget;

    public bool Check() => EngineObject.IsAlive(checkTarget)
        ? ReferenceEquals(SceneInfoManager.LastScene, checkTarget)
        : SceneInfoManager.LastScene is null;
}
