using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Core;

/// <summary>
/// Starts the game and stays for the whole run: creation, the local managers, the remote step and the scene
/// catalogue, each started by the end of the one before; a failure shows the notice panel whose retry repeats the
/// failed stage.
/// </summary>
public partial class GameManager
{
    public const int TargetFrameRate = 60;

    private static ReactiveProperty<bool> onInitFinish = new(false);
    private static IObservable<bool> onInitFinishStream = FirstTrue(onInitFinish);

    public SceneInfoManagerReference sceneInfoManagerReference = new();
    public AssetReference_GameConfig gameConfigReference = new();
    public StatsManager? statsManager;
    public StartPanelInfo _startPanelInfo = new();
    public RealNamePanelScript? _realNamePanel;
    public NoticePanelInfo _noticePanelInfo = new();
    public UserPermissionPanel _permissionPanel = new();

    [NonSerialized]
    private EventSystem? _eventSystem;

    [NonSerialized]
    private HolidayConfig _holidayConfig = new();

    [NonSerialized]
    private readonly CompositeDisposable _subscriptions = [];

    /// <summary>The loaded configuration asset; none until the remote step has loaded it.</summary>
    public GameConfig? GameConfig { get; private set; }

    /// <summary>True once, when the start panel shows its ready sign (or at once for late readers), then completion.</summary>
    public static IObservable<bool> OnInitFinish => onInitFinishStream;

    /// <summary>The play calendar filled at creation.</summary>
    public HolidayConfig HolidayCalendar => _holidayConfig;

    /// <summary>The UI event system taken at creation.</summary>
    public EventSystem? UiEventSystem => _eventSystem;

    /// <summary>The localized text, or "ID-" and the id when it is missing, empty or only white space.</summary>
    public string GetMls(string id)
    {
        string? text = null;
        LookUpLocalized(id, ref text);
        return string.IsNullOrWhiteSpace(text) ? "ID-" + id : text;
    }

    public static string GetSizeString(double size) => SizeText.GetSizeString(size);

    partial void OnCreated()
    {
        // A manager made without any of its managers (a bare one in a test) only holds the input locks.
        if (statsManager is null && soundManager is null && mlsController is null)
        {
            return;
        }

        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(SceneObject);
        Application.TargetFrameRate = TargetFrameRate;
        _eventSystem = EventSystem.Current;
        SaveHandler.Initialize();
        InitializeLocalization();
        StatsLabelLocalization.GetMls = GetMls;
        _startPanelInfo.PanelRoot?.SceneObject.SetActive(true);
        _holidayConfig = HolidayConfig.CreateFilled();
        PlayTimeGate.holidayConfig = _holidayConfig;
        _ = InitLocalManager();
    }

    partial void OnDestroyed()
    {
        _subscriptions.Dispose();
        _stageCancellation.Cancel();
        _stageCancellation.Dispose();
    }

    /// <summary>Localization controller set-up; the localization subsystem supplies it.</summary>
    partial void InitializeLocalization();

    /// <summary>The localization controller's text for the id; left null when there is none.</summary>
    partial void LookUpLocalized(string id, ref string? text);

    private static IObservable<bool> FirstTrue(IObservable<bool> source) => source.Where(ready => ready).Take(1).Replay(1).RefCount();

    private static void ResetClassState()
    {
        onInitFinish.Dispose();
        onInitFinish = new ReactiveProperty<bool>(false);
        onInitFinishStream = FirstTrue(onInitFinish);
        EnterTutorialLevel = NoTutorialLevel;
        Settings = new GameManagerSettings();
        ownHttp?.Dispose();
        ownHttp = null;
    }
}
