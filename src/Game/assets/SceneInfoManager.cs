/*
 * Sets up the asset entries and scenes, holds the current and last scene, and signals when the
 * persistent entries are in. Initialize sets the instance, initializes the entries and then the
 * scenes, and subscribes to the bus; after that, entries and scenes step themselves, and scene
 * changes are completed by the message handlers. Much of the state is static, so a reset
 * registered with StaticState clears it.
 */
using Tessamoor.Engine.Loop;
using System.Reactive.Linq;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

/// <summary>
/// The catalogue of every asset entry and scene, and the switch between scenes. Ready once every persistent entry has
/// loaded.
/// </summary>
public sealed partial class SceneInfoManager : DataAsset
{
    private static ReadyOnce onInitFinish = new();

    public List<TemplateAssetData> TemplateAssets = [];
    public List<ScriptableAssetData> DataAssets = [];
    public SceneInfo? LevelSelectionScene;
    public SceneInfo? LevelScene;
    public List<SceneInfo> sceneInfoList = [];

    private IDisposable? _busSubscriptions;

    static SceneInfoManager()
    {
        StaticState.Register(nameof(SceneInfoManager), static () =>
        {
            // Must come before Instance is cleared, since the subscriptions are reached through
            // it.
            Instance?._busSubscriptions?.Dispose();
            onInitFinish.Dispose();
            // Whoever reads OnInitFinish after the reset waits on this new signal, not on the old
            // one.
            onInitFinish = new ReadyOnce();
            PersistentTemplateList.Clear();
            InstantiateLocks.Clear();
            ReleaseLocks.Clear();
            Instance = null;
            CurrentScene = null;
            LastScene = null;
            ResetBackSceneHooks();
        });
    }

    /// <summary>Entries of persistent templates, in load order.</summary>
    public static List<TemplateAssetData> PersistentTemplateList { get; } = [];

    public static SceneInfoManager? Instance { get => LoopServices.Current.Find<SceneInfoManager>(); private set => LoopServices.Current.Set(value); }

    public static SceneInfo? CurrentScene { get; private set; }

    public static SceneInfo? LastScene { get; private set; }

    /// <summary>One true value once every persistent entry has loaded, then completion.</summary>
    public static IObservable<bool> OnInitFinish => onInitFinish.Stream;

    public void Initialize()
    {
        Instance = this;
        CurrentScene = null;
        LastScene = null;
        // Keys must be unique across both lists: a duplicate throws while registering and ends
        // this method before the scenes and bus subscriptions are set up.
        foreach (var entry in TemplateAssets)
        {
            entry.Initialize();
        }

        foreach (var entry in DataAssets)
        {
            entry.Initialize();
        }

        foreach (var scene in sceneInfoList)
        {
            scene.Initialize();
        }

        _busSubscriptions?.Dispose();
        var messages = EventBus.Receive();
        _busSubscriptions = new System.Reactive.Disposables.CompositeDisposable(
            messages.Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneInstantiated)).Subscribe(OnSceneInstantiated),
            messages.Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneReleased)).Subscribe(OnSceneReleased),
            WaitForPersistentEntries(messages));
        Log.Info("SceneInfoManager initialize done");
    }

    /// <summary>
    /// Strikes a key off the pending set for each AssetsLoaded message. With persistent entries A
    /// and B, A's message leaves one pending and B's signals readiness. FinishLoad publishes
    /// nothing for a failed load, so readiness waits until a retry succeeds.
    /// </summary>
    private IDisposable WaitForPersistentEntries(IObservable<EventMessage> messages)
    {
        var pending = TemplateAssets.Cast<AssetData>().Concat(DataAssets).Where(e => e.Persistent).Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        // With nothing to wait for, no message would ever trigger the signal, so it is given at
        // once.
        if (pending.Count == 0)
        {
            onInitFinish.SetReady();
            return System.Reactive.Disposables.Disposable.Empty;
        }

        // Declared before it is assigned so that the callback can dispose its own subscription.
        IDisposable? subscription = null;
        subscription = messages
            .Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.AssetsLoaded))
            .Subscribe(m =>
            {
                // Remove has to run before the count is tested. It returns false for keys that are
                // not persistent or already struck off, so those messages are ignored.
                if (m.passingString is null || !pending.Remove(m.passingString) || pending.Count > 0)
                {
                    return;
                }

                subscription?.Dispose();
                Log.Info("Persistent assets load done");
                onInitFinish.SetReady();
            });
        return subscription;
    }

    protected override void OnUnloaded() => _busSubscriptions?.Dispose();
}
