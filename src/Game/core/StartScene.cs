using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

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
        var handle = loader.LoadAssetAsync<StartScene>(key);
        handle.Completed += loaded =>
        {
            if (loaded.Result is not { } scene)
            {
                Log.Error($"The first scene \"{key}\" did not load: {loaded.OperationException?.Message}");
                return;
            }

            foreach (var root in scene.roots)
            {
                EngineObject.Instantiate(root);
            }
        };
        return handle;
    }
}
