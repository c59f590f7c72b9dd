/*
 * Builds a running game over a private copy of the fixture scenes and records its events and log
 * for tests to inspect. The constructor starts the host, prepares the content, sets up the loader,
 * subscribes to the event bus, then creates the scene objects and, if asked, loads the manager.
 * Tests act on a scene or an entry, step frames through Step, Until or Enter, and then look at
 * Messages, Log or the entry's state.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests;

/// <summary>
/// The game headless over a fixture content folder: the game's loader, the game manager with its input locks, an
/// event system, the scene roots and (when asked) the scene manager loaded from content and initialised.
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    public const string ManagerKey = "Assets/Scenes/SceneInfoManager.asset.json";
    public const string SelectionRoot = "Assets/Prefab/SelectionRoot.template.json";
    public const string LevelRoot = "Assets/Prefab/LevelRoot.template.json";
    public const string GalleryRoot = "Assets/Prefab/GalleryRoot.template.json";
    public const string Shared = "Assets/Prefab/Shared.template.json";
    public const string Reset = "Assets/Prefab/Reset.template.json";
    public const string TopBar = "Assets/Prefab/TopBar.template.json";
    public const string Notice = "Assets/Prefab/Notice.template.json";
    public const string Levels = "Assets/Data/Levels.asset.json";

    private readonly IDisposable _bus;

    public SceneWorld(bool loadManager = true, Action<FixtureContent>? prepare = null)
    {
        Game = new GameHost();
        Content = new FixtureContent();
        // Runs before the loader is set up, so files a test changes here are already in place when
        // the loader first looks at the folder.
        prepare?.Invoke(Content);
        // The journal is static and shared by all worlds, so lines from an earlier test must go
        // before anything loads here.
        FixtureRegistry.Journal.Clear();
        GameAssets.Registry.Register<FixtureTemplate>().Register<FixturePanel>().Register<FixtureRegistry>();
        GameAssets.Initialize(new ContentSettings { ContentRoot = Content.Root, Converters = [new FixtureConverter()] });
        // Subscribed before the manager loads, so Messages also holds the events raised while it
        // loads and initialises.
        _bus = EventBus.Receive().Subscribe(Messages.Add);

        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        GameManager = new SceneObject("GameManager").AddComponent<GameManager>();
        var scene = new SceneObject("SceneReference");
        GameRoot = Child(scene, "Game");
        GameUiRoot = Child(scene, "GameUi");
        PanelUiRoot = Child(scene, "PanelUi");
        MaskRoot = Child(scene, "Mask");
        scene.AddComponent<SceneReferenceController>().SetRoots(GameRoot, GameUiRoot, PanelUiRoot, MaskRoot, null);

        if (loadManager)
        {
            var handle = GameAssets.Loader.LoadAssetAsync<SceneInfoManager>(ManagerKey);
            // Done can also mean failed, so the next line checks the result separately and puts
            // the loader's exception into the message.
            Assert.True(Until(() => handle.IsDone), "the scene manager never loaded");
            Manager = handle.Result ?? throw new InvalidOperationException($"the scene manager did not load: {handle.OperationException}");
            Manager.Initialize();
        }
    }

    public GameHost Game { get; }

    public FixtureContent Content { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the sink exists before the host
    /// starts.
    /// </summary>
    public CaptureSink Log { get; } = new();

    public List<EventMessage> Messages { get; } = [];

    public EventSystem EventSystem { get; }

    public GameManager GameManager { get; }

    public Transform GameRoot { get; }

    public Transform GameUiRoot { get; }

    public Transform PanelUiRoot { get; }

    public Transform MaskRoot { get; }

    public SceneInfoManager Manager { get => field ?? throw new InvalidOperationException("The world was made without the scene manager."); private set; }

    public SceneInfo Selection => Scene("Selection");

    public SceneInfo Level => Scene("Level");

    public SceneInfo Gallery => Scene("Gallery");

    public bool InputLocked => !GameManager.InputEnabled;

    /// <summary>
    /// Single throws when the name is missing or used twice, so a broken fixture shows up here.
    /// </summary>
    public SceneInfo Scene(string name) => Manager.sceneInfoList.Single(s => s.Name == name);

    public static AssetData Entry(string key) => AssetData.GetAsset(key) ?? throw new InvalidOperationException($"no entry {key}");

    /// <summary>
    /// Fails in three ways: no entry under the key, an entry of another kind (a cast error), or an
    /// entry whose template is not loaded.
    /// </summary>
    public static TemplateAsset Template(string key) => ((TemplateAssetData)Entry(key)).target ?? throw new InvalidOperationException($"{key} is not loaded");

    /// <summary>The live instance of a loaded template, or null.</summary>
    public static SceneObject? Instance(string key) =>
        ((TemplateAssetData)Entry(key)).target?.instantiatedObject is { } instance && EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>
    /// The query is lazy and reads Messages again each time it is enumerated, so take a Count
    /// before acting if a later comparison needs the old number.
    /// </summary>
    public IEnumerable<EventMessage> Events(BaseEventType type) => Messages.Where(m => m.IsType(EventMessageType.BaseEventType, type));

    public IEnumerable<string?> Names(BaseEventType type) => Events(type).Select(m => m.passingString);

    /// <summary>Steps frames, giving the loader's thread-pool work real time between them, until the condition holds.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 3000)
    {
        // The condition is tested before each frame, so one that already holds costs no step. With
        // maxFrames 3 that is up to three tests and three steps, then a last test below that sees
        // the effect of the third step.
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Game.Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>Enters the scene and runs until it is current and the scene it replaced has been released.</summary>
    public void Enter(SceneInfo scene)
    {
        // Both values must be read before EnterScene changes them. With two releases already
        // recorded, the wait needs a third; on the first entry no scene is replaced, so no release
        // is awaited.
        var released = Events(BaseEventType.SceneReleased).Count();
        var first = SceneInfoManager.CurrentScene is null;
        SceneInfoManager.EnterScene(scene);
        Assert.True(Until(() => SceneInfoManager.CurrentScene == scene && (first || Events(BaseEventType.SceneReleased).Count() > released)), $"{scene.Name} was never entered");
    }

    public void Step(int frames = 1) => Game.StepFrames(frames);

    private static Transform Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.Transform;
    }

    public void Dispose()
    {
        // The event subscription and log sink go first, so teardown is not recorded; the content
        // folder goes last, once the host that used it is gone.
        _bus.Dispose();
        Log.Dispose();
        Game.Dispose();
        Content.Dispose();
    }
}
