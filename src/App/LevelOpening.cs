using System.Reactive.Linq;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;

namespace Tessamoor.App;

/// <summary>
/// <c>--level ID</c>: once start-up is ready, the level is entered as the level selection would enter it. A locked
/// level is unlocked first (this is an author's tool, and the unlock is logged); the stamina rule stays as it is.
/// </summary>
public sealed class LevelOpening : IDisposable
{
    private readonly string _levelId;
    private readonly IDisposable _ready;
    private IDisposable? _sceneShown;
    private IDisposable? _sceneEntered;

    public LevelOpening(string levelId)
    {
        _levelId = levelId;
        _ready = GameManager.OnInitFinish.Subscribe(_ => Open());
        LevelManager.BuildFailed += OnBuildFailed;
    }

    private void OnBuildFailed(LevelInfo level, ContentError error)
    {
        if (level.ID == _levelId)
        {
            BrokenContent ??= error;
        }
    }

    /// <summary>Why the level could not be opened; null while it is on its way or open.</summary>
    public string? Failure { get; private set; }

    public bool Entered { get; private set; }

    /// <summary>When (a Stopwatch timestamp) the level's scene began to load, once its authored fade covered the screen.</summary>
    public long SceneEnteredAt { get; private set; }

    /// <summary>Raised as the level's scene begins to load.</summary>
    public event Action? SceneEntered;

    /// <summary>The broken file that kept the level from being built, or null.</summary>
    public ContentError? BrokenContent { get; private set; }

    /// <summary>The level is built and takes taps or plays its dialogue.</summary>
    public static bool LevelShown => LevelManager.CurrentLevel is not null && LevelRootScript.Instance is not null
        && LevelManager.CurrentLevelState is not (LevelManager.LevelState.EnteringScene or LevelManager.LevelState.WaitForInstantiate);

    private void Open()
    {
        var levels = LevelManager.Levels;
        var level = levels.FirstOrDefault(l => l.ID == _levelId);
        if (level is null)
        {
            Failure = levels.Count == 0
                ? $"--level {_levelId}: the game has no level list."
                : $"--level {_levelId}: there is no such level; the levels are {string.Join(", ", levels.Select(l => l.ID))}.";
            Log.Error(Failure);
            return;
        }

        if (!level.Unlocked)
        {
            Log.Info($"Unlocking {level.ID} to open it as asked on the command line.");
            level.Unlock();
        }

        // The start screen stands over the first scene; it goes once the level's scene is there, as after a tap.
        var startPanel = GameManager.Instance?._startPanelInfo.PanelRoot?.SceneObject;
        _sceneShown = EventBus.Receive()
            .Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneInstantiated))
            .Take(1)
            .Subscribe(_ => startPanel?.SetActive(false));
        _sceneEntered = EventBus.Receive()
            .Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.StartEnterScene))
            .Take(1)
            .Subscribe(_ =>
            {
                SceneEnteredAt = System.Diagnostics.Stopwatch.GetTimestamp();
                SceneEntered?.Invoke();
            });
        Log.Info($"Opening {level.ID} as asked on the command line.");
        LevelManager.EnterLevel(level);
        Entered = true;
    }

    public void Dispose()
    {
        LevelManager.BuildFailed -= OnBuildFailed;
        _ready.Dispose();
        _sceneShown?.Dispose();
        _sceneEntered?.Dispose();
    }
}
