using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

/// <summary>
/// A scene as the player sees it: the assets it needs, the scenes kept loaded while it is shown and the scene "back"
/// leads to. It steps itself once per frame towards the state the scene manager sets and announces each stage.
/// </summary>
public partial class SceneInfo : AddressableAssetGroup
{
    public enum State
    {
        Unload = 0,
        Loading = 1,
        Loaded = 2,
        Instantiate = 3,
        WaitForRelease = 4,
    }

    public List<SceneInfo> relatedScenes = [];
    public SceneInfo? backScene;

    private IDisposable? _frameStep;

    public State curerntState { get; private set; }

    public State TargetState { get; set; }

    public void Initialize()
    {
        curerntState = State.Unload;
        TargetState = State.Unload;
        _frameStep?.Dispose();
        _frameStep = FrameStreams.EveryUpdate().Subscribe(_ => Step());
    }

    /// <summary>Places the scene's templates and the persistent ones, in ascending instantiate order.</summary>
    public virtual void Instantiate()
    {
        var entries = new List<AssetData>(GetChildAssets());
        foreach (var persistent in SceneInfoManager.PersistentTemplateList)
        {
            if (!entries.Contains(persistent))
            {
                entries.Add(persistent);
            }
        }

        foreach (var entry in entries.OrderBy(e => e.InstantiateOrder))
        {
            Guard(entry, static (e, scene) => e.OnLoadToScene(scene));
        }
    }

    /// <summary>Removes the scene's own templates (persistent ones and those the current scene shares stay).</summary>
    public virtual void Destroy()
    {
        foreach (var entry in GetChildAssets())
        {
            Guard(entry, static (e, scene) => e.OnDestroyFromScene(scene));
        }
    }

    protected override void OnUnloaded()
    {
        _frameStep?.Dispose();
        _frameStep = null;
    }

    private void Guard(AssetData entry, Action<AssetData, SceneInfo> work)
    {
        try
        {
            work(entry, this);
        }
        catch (Exception ex)
        {
            Log.Error(entry.Key);
            Log.Exception(ex);
        }
    }

    private EventMessage Message(BaseEventType type, Action? callback) =>
        new(EventMessageType.BaseEventType, type) { passingObject = this, passingString = Name, callback = callback };
}
