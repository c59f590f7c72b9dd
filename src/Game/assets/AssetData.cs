using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

/// <summary>
/// One asset of the scene manager, loaded by reference counting: it drives itself once per frame towards loaded while
/// a scene needs it (or always, when persistent) and towards unloaded otherwise. Scenes never load or release it.
/// </summary>
[Serializable]
public abstract partial class AssetData
{
    public enum State
    {
        Unload = 0,
        Loading = 1,
        Loaded = 2,
    }

    private static readonly Dictionary<string, AssetData> assetsDic = new(StringComparer.Ordinal);

    public string Key = string.Empty;
    public bool Persistent;
    public int InstantiateOrder;

    private AssetHandle<EngineObject>? _handle;
    private List<SceneInfo> requireScenes = [];
    private IDisposable? _frameStep;
    private LoadRetry _retry;

    static AssetData()
    {
        StaticState.Register(nameof(AssetData), static () =>
        {
            foreach (var entry in assetsDic.Values)
            {
                entry.StopStepping();
            }

            assetsDic.Clear();
        });
    }

    public State CurrentState { get; private set; }

    private State targetState { get; set; }

    /// <summary>Why the last load failed for good (a broken local file); null while it loads, is loaded or may retry.</summary>
    public ContentError? LoadFailure { get; private set; }

    /// <summary>The scenes that need the entry now, each once.</summary>
    public IReadOnlyList<SceneInfo> RequireScenes => requireScenes;

    public static AssetData? GetAsset(string key) => assetsDic.GetValueOrDefault(key);

    /// <summary>Starts the entry's per-frame step and registers it; a second entry with the same key fails.</summary>
    public void Initialize()
    {
        // Registered first, so a duplicate fails before it runs a state machine nobody can reach.
        assetsDic.Add(Key, this);
        CurrentState = State.Unload;
        targetState = State.Unload;
        requireScenes = [];
        _retry = default;
        LoadFailure = null;
        _frameStep?.Dispose();
        _frameStep = FrameStreams.EveryUpdate().Subscribe(_ => Step());
        InitComponents();
    }

    public void AddRequireScene(SceneInfo info)
    {
        if (!requireScenes.Contains(info))
        {
            requireScenes.Add(info);
        }
    }

    public void RemoveRequireScene(SceneInfo info) => requireScenes.Remove(info);

    public abstract void InitComponents();

    /// <param name="data">The <c>AssetsLoaded</c> message.</param>
    public abstract void OnLoadToMemory(EventMessage data);

    /// <param name="data">The <c>AssetsReleased</c> message; also sent for a load let go before it finished.</param>
    public abstract void OnReleaseFromMemory(EventMessage data);

    public virtual void OnLoadToScene(SceneInfo scene)
    {
    }

    public virtual void OnDestroyFromScene(SceneInfo scene)
    {
    }

    /// <summary>Why a finished load cannot serve as this kind of entry, or null when it can.</summary>
    protected abstract string? Reject(EngineObject? loaded);

    /// <summary>Undoes a load-to-memory that threw part-way, so a retry starts clean.</summary>
    protected abstract void ForgetLoaded();

    private void StopStepping()
    {
        _frameStep?.Dispose();
        _frameStep = null;
    }

    private static EventMessage Message(BaseEventType type, string key, EngineObject? loaded) =>
        new(EventMessageType.BaseEventType, type) { passingString = key, passingObject = loaded };
}
