using Tessamoor.Contracts.Analytics;
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tests.Input;
using Tessamoor.Engine.Tests.Net;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Tests.Level.Data;
using Tessamoor.Game.Tests.Stats;

namespace Tessamoor.Game.Tests.Selection;

/// <summary>
/// The shipped level list, collectibles and texts over a real save folder, with stamina from the stats manager, an
/// overlay canvas at scale 1 (canvas units are screen pixels), an event system and a pointer. Screens are the shipped
/// templates placed on that canvas.
/// </summary>
public sealed class SelectionWorld : IDisposable
{
    public const string LastLevelKey = "level.last_enter";

    private readonly TempSaveFolder _folder = new();
    private readonly List<(string Name, string? Collection)> _events = [];

    public SelectionWorld()
    {
        Stats = new StatsRun(_folder.Path);
        Stats.Start(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Unspecified));
        Screen.SetSize(1080, 1920);
        var root = new SceneObject("Canvas", new RectTransform());
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Pointer = new TestPointer(Stats.Host.Host);
        Loader = GameAssets.Initialize(new ContentSettings { ContentRoot = ShippedLevels.ContentFolder, Converters = [new SizedPictures()] });
        Load<MLSController>("Assets/Mls/MLSController.asset.json").Initialize();
        Collections = Load<CollectionInfoManager>("Assets/Data/CollectionInfoManager.asset.json");
        Collections.OnLoadToMemory();
        GameAnalysisManager.OnEventSend += Record;
    }

    public StatsRun Stats { get; }

    public GameLoop Loop => Stats.Loop;

    public Canvas Canvas { get; }

    public TestPointer Pointer { get; }

    public AssetLoader Loader { get; }

    public CollectionInfoManager Collections { get; }

    /// <summary>Analytics events since the world started: name and "collection" parameter.</summary>
    public IReadOnlyList<(string Name, string? Collection)> Events => _events;

    public T Load<T>(string key)
        where T : class
    {
        var handle = Loader.LoadAssetAsync<T>(key);
        Loop.StepUntil(() => handle.IsDone, key);
        Assert.True(handle.Status == OperationStatus.Succeeded, $"{key}: {handle.OperationException}");
        return handle.Result!;
    }

    public LevelInfo ShippedLevel(string id) => Load<LevelInfo>($"Assets/Data/Levels/{id}.asset.json");

    /// <summary>A level of its own, drawn with a shipped level's thumbnail and titled with a shipped title.</summary>
    public static LevelInfo MadeLevel(string id, string like, params string[] collections) => new()
    {
        ID = id,
        Title = new MLSID($"lv{like[^1]}.title"),
        Thumbnail = new Game.Assets.AddressableSprite($"Assets/Levels/{like}/thumbnail.svg"),
        Collections = collections,
    };

    /// <summary>Starts the level manager over these levels, as loading its asset does.</summary>
    public LevelManager StartLevels(params LevelInfo[] levels)
    {
        var manager = new LevelManager { dataList = [.. levels], TutorialLevelID = levels[0].ID, LastLevelSaveKey = LastLevelKey };
        manager.OnLoadToMemory();
        Step();
        return manager;
    }

    /// <summary>Places a shipped template on the canvas and lets it run its first frame.</summary>
    public T Place<T>(string key)
        where T : Component
    {
        var template = Load<SceneObject>(key);
        var instance = EngineObject.Instantiate(template, Canvas.Transform);
        Step();
        return instance.GetComponent<T>() ?? throw new InvalidOperationException($"{key} has no {typeof(T).Name} on its root.");
    }

    /// <summary>Starts game work as the main loop would, so that its awaits resume on the loop.</summary>
    public Task OnLoop(Func<Task> work)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Loop.SynchronizationContext);
        try
        {
            return work();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Step() => Stats.Host.Step();

    public void Seconds(double seconds) => Stats.Host.Host.StepSeconds(seconds, 0.05f);

    /// <summary>A tap at the centre of the element as the screen shows it.</summary>
    public void Tap(Component element)
    {
        var world = ((RectTransform)element.Transform).WorldRect;
        Pointer.Tap(new Vector2(world.X + (world.Width / 2f), world.Y + (world.Height / 2f)));
        Step();
    }

    public void Dispose()
    {
        GameAnalysisManager.OnEventSend -= Record;
        Stats.Dispose();
        _folder.Dispose();
    }

    private void Record(AnalyticsBackends channel, string name, Dictionary<string, object>? parameters) =>
        _events.Add((name, parameters?.GetValueOrDefault(AnalyticsEvents.CollectionKey) as string));

    private sealed class SizedPictures : IAssetConverter
    {
        public bool CanConvert(EngineObject raw) => raw is ImageAsset;

        public EngineObject Convert(EngineObject raw)
        {
            var image = (ImageAsset)raw;
            return Sprite.Create(new Texture(image.Key, image.Width, image.Height), 100f);
        }
    }
}
