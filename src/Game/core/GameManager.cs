using System.Reactive.Disposables;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Core;

/// <summary>
/// Starts the game and stays for the whole run: creation, the local managers, the remote step and the scene
/// catalogue, each started by the end of the one before; a failure shows the notice panel whose retry repeats the
/// failed stage. This file holds its fields, its lifecycle and the input locks; the stages are in
/// <c>GameManager.Stages.cs</c>.
/// </summary>
public partial class GameManager : Behaviour
{
    public const int TargetFrameRate = 60;

    private static ReadyOnce onInitFinish = new();
    private static HttpService? ownHttp;

    public SceneInfoManagerReference sceneInfoManagerReference = new();
    public AssetReference_GameConfig gameConfigReference = new();
    public StatsManager? statsManager;
    public SoundManager? soundManager;
    public MLSController? mlsController;
    public StartPanelInfo _startPanelInfo = new();
    public RealNamePanelScript? _realNamePanel;
    public NoticePanelInfo _noticePanelInfo = new();
    public UserPermissionPanel _permissionPanel = new();

    private readonly HashSet<int> eventLockSet = [];
    private readonly CompositeDisposable _subscriptions = [];
    private readonly CancellationTokenSource _stageCancellation = new();
    private readonly SerialDisposable _noticeWait = new();
    private readonly SerialDisposable _realNameGate = new();
    private EventSystem? _eventSystem;
    private HolidayConfig _holidayConfig = new();
    private bool _permissionButtonsWired;

    static GameManager()
    {
        StaticState.Register(nameof(GameManager), static () =>
        {
            Instance = null;
            ResetClassState();
        });
    }

    /// <summary>The live game manager, set when it is created.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>True once, when the start panel shows its ready sign (or at once for late readers), then completion.</summary>
    public static IObservable<bool> OnInitFinish => onInitFinish.Stream;

    /// <summary>The start panel has shown its ready sign.</summary>
    public static bool IsInitFinished => onInitFinish.IsReady;

    /// <summary>The loaded configuration asset; none until the remote step has loaded it.</summary>
    public GameConfig? GameConfig { get; private set; }

    /// <summary>Makes <paramref name="config"/> the game's configuration, as the remote step does once it has loaded it.</summary>
    internal void UseConfig(GameConfig config) => GameConfig = config ?? throw new ArgumentNullException(nameof(config));

    /// <summary>The play calendar filled at creation.</summary>
    public HolidayConfig HolidayCalendar => _holidayConfig;

    /// <summary>The UI event system taken at creation.</summary>
    public EventSystem? UiEventSystem => _eventSystem;

    /// <summary>True while no input lock is held.</summary>
    public bool InputEnabled => eventLockSet.Count == 0;

    /// <summary>Held locks, for diagnostics and tests.</summary>
    public IReadOnlyCollection<int> EventLocks => eventLockSet;

    /// <summary>False for a manager made without any of its managers, which starts nothing.</summary>
    public bool HasManagers => statsManager is not null || soundManager is not null || mlsController is not null;

    private bool IsGone => IsDestroyed || _stageCancellation.IsCancellationRequested;

    public void AddEventLock(int key)
    {
        eventLockSet.Add(key);
        ApplyInputLocks();
    }

    /// <summary>A key that is not held is no error.</summary>
    public void RemoveEventLock(int key)
    {
        eventLockSet.Remove(key);
        ApplyInputLocks();
    }

    /// <summary>The localized text, or "ID-" and the id when it is missing, empty or only white space.</summary>
    public string GetMls(string id) => MissingText.OrId((mlsController ?? MLSController.Instance)?.GetString(id), id);

    /// <summary>The picture of the current language for a sprite name, or none.</summary>
    public IObservable<Sprite?> GetMultiLanguageSprite(string spName) => GameManagerLink.GetMultiLanguageSprite(spName);

    public static string GetSizeString(double size) => SizeText.GetSizeString(size);

    /// <summary>Start-up stage 1: the rest of creation runs here, after <see cref="Instance"/> is set.</summary>
    protected override void Awake()
    {
        Instance = this;

        // A manager made in code without its managers (a bare one in a test) only holds the input locks; the first
        // scene reports one that comes without them as broken content.
        if (!HasManagers)
        {
            return;
        }

        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(SceneObject);
        if (SceneObject.GetComponent<BackKeyWatcher>() is null)
        {
            SceneObject.AddComponent<BackKeyWatcher>();
        }
        Application.TargetFrameRate = TargetFrameRate;
        _eventSystem = EventSystem.Current;
        SaveHandler.Initialize();
        Settings.PlayerSettings.Load();
        Settings.SettingsEffects.Install();
        InitializeLocalization();
        _startPanelInfo.PanelRoot?.SceneObject.SetActive(true);
        _holidayConfig = HolidayConfig.CreateFilled();
        PlayTimeGate.holidayConfig = _holidayConfig;
        _ = InitLocalManager();
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _stageCancellation.Cancel();
        _stageCancellation.Dispose();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void InitializeLocalization()
    {
        RequireSet(mlsController, nameof(mlsController)).Initialize();
        GameManagerLink.GetMls = GetMls;
        GameManagerLink.OnInitFinish = OnInitFinish;
    }

    private void ApplyInputLocks()
    {
        if (EventSystem.Current is { } eventSystem)
        {
            eventSystem.Enabled = InputEnabled;
        }
    }

    private static T RequireSet<T>(T? manager, string field)
        where T : class =>
        manager ?? throw new InvalidOperationException($"The game manager's {field} is not set in the first scene.");

    private static HttpService HttpOf(GameManagerSettings settings) => settings.Http ?? (ownHttp ??= new HttpService());

    private static void ResetClassState()
    {
        onInitFinish.Dispose();
        onInitFinish = new ReadyOnce();
        ownHttp?.Dispose();
        ownHttp = null;
    }
}
