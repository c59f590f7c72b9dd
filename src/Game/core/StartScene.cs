using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Game.Core;

/// <summary>
/// The first scene: its root templates in order (camera, event system and scene roots before the game manager, which
/// takes the event system when it is created). Loading it places every root in the active scene.
/// </summary>
public sealed class StartScene : DataAsset
{
    public const string StartKey = "Assets/Scenes/Start.asset.json";

    public List<SceneObject> roots = [];

    /// <summary>Loads the scene's description and places its roots once it has loaded; the handle is kept for the run.</summary>
    public static AssetHandle<StartScene> Load(AssetLoader loader, string key = StartKey)
    {
        ArgumentNullException.ThrowIfNull(loader);
        // The loop's after-first-scene hooks wait until the roots below are placed.
        GameLoop.RequireCurrent.WaitForFirstScene();
        var handle = loader.LoadAssetAsync<StartScene>(key);
        handle.Completed += loaded =>
        {
            if (loaded.Result is not { } scene)
            {
                Log.Error($"The first scene \"{key}\" did not load: {loaded.OperationException?.Message}");
                StartupFailure.Report(ContentError.From(key, loaded.OperationException));
                return;
            }

            GameManager? manager = null;
            foreach (var root in scene.roots)
            {
                var placed = EngineObject.Instantiate(root);
                manager ??= placed.GetComponentInChildren<GameManager>(true);
            }

            // Without its managers the game manager would wait for ever on a black screen.
            if (manager is null)
            {
                StartupFailure.Report(new ContentError(key, "none of its roots holds a GameManager"));
            }
            else if (!manager.HasManagers)
            {
                StartupFailure.Report(new ContentError(key, $"the GameManager of \"{manager.SceneObject.Name}\" has none of its managers (statsManager, soundManager, mlsController) set"));
            }

            GameLoop.Current?.FirstSceneLoaded();
        };
        return handle;
    }
}
