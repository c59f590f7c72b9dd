/*
 * Builds a playable level scene for tests in a temporary content folder and drives it frame by
 * frame. The constructor mixes fixture levels with shipped parts, starts the stats host, installs
 * the config and assets, and then steps frames until the level manager exists. Tests usually call
 * Play, act through Tap, Answer, Type or Fingers, and read the state, the messages and the
 * analytics events collected on the way. Waiting goes through Until, which steps the one host
 * owned by Stats. Config, assets and the analytics event are static, so Dispose must run to detach
 * this world.
 */
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tests.Input;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Stats;
using Tessamoor.Game.Tests.Assets;
using Tessamoor.Game.Tests.Stats;

namespace Tessamoor.Game.Tests.Level;

/// <summary>
/// The level scene headless over fixture levels and the shipped level root and colour wipes: the save store and the stats, a camera
/// with its 2D ray caster, the event system, the scene manager and the level manager loaded from content. Taps go
/// through the input source at the screen position of what is tapped.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    private readonly TempSaveFolder _save = new();
    private readonly string _content;
    private readonly IDisposable _bus;

    public LevelWorld(GameConfig? config = null)
    {
        // The random name gives each world its own folder, so worlds neither see nor delete each
        // other's content.
        _content = Path.Combine(Path.GetTempPath(), "tessamoor-level-" + Guid.NewGuid().ToString("N"));
        CopyTree(FixtureContent.RepositoryFolder("tests", "Game.Tests", "level", "Fixtures", "Play"), _content);
        var shipped = FixtureContent.RepositoryFolder("content");
        CopyTree(Path.Combine(shipped, "Assets", "UI"), Path.Combine(_content, "Assets", "UI"));
        // This copy does not overwrite, unlike CopyTree: a fixture or UI file already present
        // under one of these keys makes File.Copy throw, so the shipped keys must stay out of the
        // Play fixture.
        foreach (var key in ShippedParts)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_content, key))!);
            File.Copy(Path.Combine(shipped, key), Path.Combine(_content, key));
        }

        // Has to exist before the first Until below, because Until advances frames through
        // Stats.Host.
        Stats = new StatsRun(_save.Path);
        Stats.Start(new DateTime(2026, 3, 1, 10, 0, 0));
        Config = config ?? new GameConfig();
        GameConfigs.Install(Config);
        GameAssets.Initialize(new ContentSettings { ContentRoot = _content, Converters = GameAssets.Converters });
        // Both recorders are attached before any scene object is made, so whatever is sent during
        // start-up is in Messages and Events too. A test that counts entries should allow for that
        // or clear the lists first.
        _bus = EventBus.Receive().Subscribe(Messages.Add);
        GameAnalysisManager.OnEventSend += RecordEvent;

        var cameraObject = new SceneObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 9.6f;
        Camera.IsMainCamera = true;
        cameraObject.AddComponent<Physics2DRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var rootsTemplate = GameAssets.Loader.LoadAssetAsync<SceneObject>("Assets/Prefab/Start/SceneRoots.template.json");
        // Loading finishes over later frames, so frames must be stepped here; reading Result
        // straight away could find nothing to instantiate.
        Until(() => rootsTemplate.IsDone, "the scene roots");
        var roots = EngineObject.Instantiate(rootsTemplate.Result!).GetComponent<SceneReferenceController>()!;
        roots.SetRoots(SceneReferenceController.GameRoot, SceneReferenceController.GameUiRoot, SceneReferenceController.PanelUiRoot, SceneReferenceController.MaskRoot, Camera);

        var handle = GameAssets.Loader.LoadAssetAsync<SceneInfoManager>("Assets/Scenes/SceneInfoManager.asset.json");
        Until(() => handle.IsDone, "the scene catalogue");
        handle.Result!.Initialize();
        var ready = false;
        using var _ = SceneInfoManager.OnInitFinish.Subscribe(_ => ready = true);
        // Both conditions are needed: the flag says that the catalogue has finished, the instance
        // that the level manager is there to enter levels. The subscription ends with the
        // constructor.
        Until(() => ready && LevelManager.Instance is not null, "the level manager");
        // Set last, so Pointer is still null during all the waits above and no tap can be sent
        // from them.
        Pointer = new TestPointer(Stats.Host.Host);
    }

    /// <summary>The shipped parts the fixture levels are played in: roots with their canvases, the root, panels and finish.</summary>
    private static readonly string[] ShippedParts =
    [
        Path.Combine("Assets", "Prefab", "Start", "SceneRoots.template.json"),
        Path.Combine("Assets", "Prefab", "Level", "LevelRoot.template.json"),
        Path.Combine("Assets", "Prefab", "Panels", "TransitionPanel.template.json"),
        Path.Combine("Assets", "Prefab", "Panels", "CustomLoadingPanel.template.json"),
        Path.Combine("Assets", "Prefab", "LevelUI", "LevelFinishPanel.template.json"),
        Path.Combine("Assets", "Prefab", "LevelUI", "FinishContinue.asset.json"),
        Path.Combine("Assets", "Prefab", "LevelUI", "FinishNext.asset.json"),
        Path.Combine("Assets", "Prefab", "LevelUI", "NextLevelButton.template.json"),
    ];

    public StatsRun Stats { get; }

    public GameConfig Config { get; }

    public Camera Camera { get; }

    public TestPointer Pointer { get; }

    public CaptureSink Log { get; } = new();

    public List<EventMessage> Messages { get; } = [];

    public List<(string Name, Dictionary<string, object>? Parameters)> Events { get; } = [];

    public static LevelManager.LevelState State => LevelManager.CurrentLevelState;

    /// <summary>
    /// Counts from 1, like the level numbers in the tests: Level(1) is Levels[0], and 0 is out of
    /// range and throws.
    /// </summary>
    public LevelInfo Level(int index) => LevelManager.Levels[index - 1];

    public int Stamina => StatsManager.GetIntStatsCount(StatsType.Stamina);

    /// <summary>
    /// Throws instead of returning null, so a test that taps before Play has finished fails with a
    /// clear reason. Picture also needs main, which can be set later than the root; Play waits for
    /// both.
    /// </summary>
    public LevelRootScript Root => LevelRootScript.Instance ?? throw new InvalidOperationException("No level root.");

    public Transform Picture => Root.main!.Transform;

    /// <summary>Enters the level and runs until its first question waits for a tap.</summary>
    public void Play(int index)
    {
        LevelManager.EnterLevel(Level(index));
        // Entering puts the state back to EnteringScene at once, so when a level is replayed this
        // wait is not satisfied by the QuestionPending of the level before.
        Until(() => State == LevelManager.LevelState.QuestionPending && LevelRootScript.Instance?.main is not null, $"level {index} to start");
    }

    public SceneObject Find(string path) => Picture.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No {path} in the level.");

    /// <summary>
    /// Drops the depth that the camera returns, as pointer input has only two coordinates.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Aims at the object's transform position, not at the centre of its collider; an object whose
    /// hit box lies away from its origin needs ScreenOf with another point.
    /// </summary>
    public void Tap(SceneObject target) => Pointer.Tap(ScreenOf(target.Transform.Position));

    public void Tap(string path) => Tap(Find(path));

    /// <summary>An object of the level's features (built beside the picture, not inside it).</summary>
    public SceneObject InFeature(string path) => Root.feature?.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No {path} in the features.");

    /// <summary>A tap at the centre of a UI element as the screen shows it.</summary>
    public void TapUi(Component element)
    {
        // The cast throws for a component that is not on a RectTransform. The centre is the corner
        // plus half the size: X 100 and width 40 give 120.
        var rect = ((RectTransform)element.Transform).WorldRect;
        Pointer.Tap(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
    }

    /// <summary>Taps an object and runs until the level is idle again.</summary>
    public void Answer(string path)
    {
        Tap(path);
        // Until checks before it steps, so if the state is still QuestionPending when Tap returns,
        // no further frame is run here.
        Until(() => State == LevelManager.LevelState.QuestionPending, $"the level to settle after {path}");
    }

    /// <summary>Reports the fingers for one frame.</summary>
    public void Fingers(params Touch[] touches) => Pointer.Touches(touches);

    /// <summary>Reports typed text for one frame, as the keyboard does.</summary>
    public void Type(string text)
    {
        // Repeats the pointer's current position, so that typing does not look like a pointer move
        // in the same frame.
        var state = new InputState { PointerPosition = Pointer.Position, TypedText = text };
        InputSource.Current.BeginFrame(state);
        Stats.Host.Step();
    }

    public void Step(int frames = 1) => Stats.Host.StepFrames(frames);

    public void Seconds(double seconds) => Stats.Host.Host.StepSeconds(seconds, 1f / 60f);

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no frame. The limit
    /// counts frames, not time.
    /// </summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 4000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Stats.Host.Step();
            // Yields for a millisecond after every fourth frame (i = 3, 7, 11 and so on), which
            // gives work on other threads, such as file loading, real time to finish while frames
            // run faster than the clock.
            if (i % 4 == 3)
            {
                Thread.Sleep(1);
            }
        }

        // Adds the state and the logged errors, since a wait that runs out is often the first sign
        // of an earlier failure.
        Assert.Fail($"Never saw {what}; state {State}; errors: {string.Join(" | ", Log.Messages(LogLevel.Error))}");
    }

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    /// <summary>
    /// Kept as a named method so that Dispose can remove the same handler; the channel is dropped.
    /// </summary>
    private void RecordEvent(AnalyticsBackends channel, string name, Dictionary<string, object>? parameters) => Events.Add((name, parameters));

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>
    /// Detaches from the static event and the bus first, then ends the host, and deletes the
    /// content folder last, when the host no longer runs over it.
    /// </summary>
    public void Dispose()
    {
        GameAnalysisManager.OnEventSend -= RecordEvent;
        _bus.Dispose();
        Log.Dispose();
        Stats.Dispose();
        _save.Dispose();
        // An IOException, such as a file still being held, leaves the temporary folder behind
        // without failing the test; other exceptions still come through.
        try
        {
            Directory.Delete(_content, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
