using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

public sealed partial class SceneInfoManager
{
    /// <summary>Held by the scene manager from the start of a scene change until the old scene is destroyed.</summary>
    public const int EnterSceneLockKey = int.MaxValue;

    /// <summary>Enters a scene: input is locked until it is placed and the scene it replaces is destroyed.</summary>
    public static void EnterScene(SceneInfo sceneInfo)
    {
        ArgumentNullException.ThrowIfNull(sceneInfo);
        // Entering the current scene again only repeats its placement, with no lock, message or
        // change of LastScene.
        if (sceneInfo == CurrentScene)
        {
            sceneInfo.Instantiate();
            return;
        }

        GameManager.Instance?.AddEventLock(EnterSceneLockKey);
        EventBus.Publish(new EventMessage(EventMessageType.BaseEventType, BaseEventType.StartEnterScene)
        {
            passingObject = sceneInfo,
            passingString = sceneInfo.Name,
            passingBool = false,
        });
        sceneInfo.TargetState = SceneInfo.State.Instantiate;
    }

    /// <summary>Gives up entering a scene whose content did not load: the current scene stays and takes input again.</summary>
    public static void AbandonEntry(SceneInfo sceneInfo)
    {
        ArgumentNullException.ThrowIfNull(sceneInfo);
        if (sceneInfo == CurrentScene)
        {
            return;
        }

        sceneInfo.TargetState = KeptBy(CurrentScene, sceneInfo);
        GameManager.Instance?.RemoveEventLock(EnterSceneLockKey);
    }

    private void OnSceneInstantiated(EventMessage message)
    {
        if (message.passingObject is not SceneInfo scene)
        {
            return;
        }

        LastScene = CurrentScene;
        CurrentScene = scene;
        Log.Info($"Scene {scene.Name} entered");
        foreach (var other in sceneInfoList)
        {
            if (other != CurrentScene && other != LastScene)
            {
                other.TargetState = KeptBy(CurrentScene, other);
            }
        }

        message.callback?.Invoke();
        if (LastScene is null)
        {
            GameManager.Instance?.RemoveEventLock(EnterSceneLockKey);
        }
        else
        {
            LastScene.TargetState = SceneInfo.State.WaitForRelease;
        }
    }

    private void OnSceneReleased(EventMessage message)
    {
        if (message.passingObject is not SceneInfo scene)
        {
            return;
        }

        // Replaces the WaitForRelease target, under which a Loaded scene would neither unload nor
        // be placed again.
        scene.TargetState = KeptBy(CurrentScene, scene);
        message.callback?.Invoke();
        GameManager.Instance?.RemoveEventLock(EnterSceneLockKey);
    }

    private static SceneInfo.State KeptBy(SceneInfo? current, SceneInfo scene) =>
        current is not null && current.relatedScenes.Contains(scene) ? SceneInfo.State.Loaded : SceneInfo.State.Unload;
}
