using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Ads.StandIn;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.App.Autoplay;

/// <summary>
/// Plays the game as a player would: it looks at the screen (the scene and the level data) to choose where to tap,
/// and acts only through <see cref="BotInput"/>. Call <see cref="BeforeFrame"/> before every frame the loop runs.
/// </summary>
public sealed partial class Autoplayer : IDisposable
{
    public const int DefaultLevelFrameBudget = 30_000;
    public const int StartupFrameBudget = 20_000;

    private const int SettleFrames = 3;
    private const int MaxBackoffFrames = 45;

    // Frames paced on the wall clock: a few seconds for a closed video's reward to come back.
    private const int VideoOutcomeFrames = 2_000;
    private const int NoticeSettleFrames = 60;

    private readonly AutoplayTarget _target;
    private readonly int _levelFrameBudget;
    private readonly BotEyes _eyes = new();
    private readonly CaptureSink _log = new();
    private readonly List<LevelRecord> _records = [];
    private readonly HashSet<string> _finished = new(StringComparer.Ordinal);
    private readonly OsHands? _os;

    private int _frame;
    private int _waitUntil;
    private string _doing = "starting up";
    private string? _lastAim;
    private int _aimAttempts;
    private LevelPlay? _play;
    private string? _abort;
    private bool _ready;
    private int _videoOutcomeDeadline;
    private readonly TextWriter? _narration;

    /// <param name="narration">Where the bot says, once the levels are known, which levels it plays to reach its target.</param>
    /// <param name="os">Hands on the system's pointer; without them the bot reports its input to the input source.</param>
    public Autoplayer(AutoplayTarget target, int levelFrameBudget = DefaultLevelFrameBudget, TextWriter? narration = null, OsHands? os = null)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        _levelFrameBudget = levelFrameBudget;
        _narration = narration;
        _os = os;
        Input = new BotInput(os);
    }

    /// <summary>What the bot said about its way to the target; null for "all" or before the levels were known.</summary>
    public string? Plan { get; private set; }

    public BotInput Input { get; }

    public bool Done { get; private set; }

    /// <summary>The bot waits on something that runs on the wall clock (services, an advert loading): pace the frames.</summary>
    public bool WaitsOnWallClock { get; private set; } = true;

    public AutoplayReport Report => new([.. _records]);

    /// <summary>Decides what to do this frame (if not busy with a gesture), then reports the frame's input.</summary>
    public void BeforeFrame()
    {
        if (Done)
        {
            Input.Feed(Engine.Input.InputSource.Current);
            return;
        }

        _frame++;
        Observe();
        if (!Done && !Input.Busy && _frame >= _waitUntil)
        {
            Decide();
        }

        Input.Feed(Engine.Input.InputSource.Current);
    }

    /// <summary>Ends the run where it stands: a level still being played fails with its state.</summary>
    public void Stop(string why)
    {
        if (Done)
        {
            return;
        }

        if (_play is not null)
        {
            FailLevel(why);
        }
        else
        {
            _abort ??= why;
            RecordUnreached(why);
        }

        Done = true;
    }

    public void Dispose()
    {
        StopWatchingTutorial();
        _log.Dispose();
        _os?.Dispose();
    }

    private void Decide()
    {
        WaitsOnWallClock = false;
        var manager = GameManager.Instance;
        if (!_ready)
        {
            _ready = manager is not null && (Shown(manager._startPanelInfo.ReadySign?.SceneObject) || LevelManager.CurrentLevel is not null);
            if (!_ready)
            {
                DecideStartup(manager);
                return;
            }

            if (!_target.All && LevelManager.Levels.All(l => l.ID != _target.LevelId))
            {
                Stop($"there is no level \"{_target.LevelId}\"; the levels are {string.Join(", ", LevelManager.Levels.Select(l => l.ID))}");
                return;
            }

            if (!_target.All)
            {
                Announce(LevelManager.Levels.First(l => l.ID == _target.LevelId));
            }
        }

        if (HandleOverlays() || DecideTutorial())
        {
            return;
        }

        if (_play is not null)
        {
            DecideInLevel(_play);
            return;
        }

        if (Shown(LevelFinishPanelScript.Instance?.SceneObject))
        {
            DecideAtFinish(LevelFinishPanelScript.Instance!);
            return;
        }

        if (Shown(manager!._startPanelInfo.PanelRoot?.SceneObject))
        {
            // One tap leaves the start screen; it stays up through the transition, so it is not tapped again.
            _doing = "tapping the start screen";
            TapOn(manager._startPanelInfo.PanelRoot!.SceneObject, "the start screen");
            Wait(120);
            return;
        }

        DecideInSelection();
    }

    private void DecideStartup(GameManager? manager)
    {
        WaitsOnWallClock = true;
        if (_frame > StartupFrameBudget)
        {
            Stop($"start-up did not finish: {StartupReport.Describe()}");
            return;
        }

        if (manager is null)
        {
            return;
        }

        if (manager._permissionPanel is { root.ActiveInHierarchy: true, OK: { } accept })
        {
            _doing = "accepting the user agreement";
            TapOn(accept.SceneObject, "the agreement's accept button");
            return;
        }

        if (manager._realNamePanel is { SceneObject.ActiveInHierarchy: true })
        {
            Stop("start-up asks for the real-name check, which the bot cannot answer");
        }
    }

    /// <summary>Panels that sit over everything: the stamina notice, its video, the collection panel.</summary>
    private bool HandleOverlays()
    {
        if (ATRewardedVideo.Playing is { } video)
        {
            _doing = "watching the stamina video";
            if (video.Rewarded)
            {
                TapOn(video.CloseButton.SceneObject, "the video's close button");
                _videoOutcomeDeadline = _frame + VideoOutcomeFrames;
                Wait(30);
            }

            return true;
        }

        // The network reports a closed video's reward from its own thread, some wall-clock time later; asking for
        // another video before it lands would watch two for one notice.
        if (_videoOutcomeDeadline > 0)
        {
            _doing = "waiting for the stamina video's reward";
            if (_frame < _videoOutcomeDeadline && VideoOutcomePending(NoticePanelScript.StaminaRecoverPlace))
            {
                WaitsOnWallClock = true;
                return true;
            }

            // A reward that covers the cost closes the notice with an animation; its buttons are not tapped meanwhile.
            _videoOutcomeDeadline = 0;
            Wait(NoticeSettleFrames);
            return true;
        }

        var notice = BotEyes.FindAll<NoticePanelScript>().FirstOrDefault(n => n.SceneObject.ActiveInHierarchy);
        if (notice is null)
        {
            return false;
        }

        if (notice.staminaAdButton is { } video2 && Shown(video2.SceneObject))
        {
            _doing = "asking for stamina through the notice's video";
            if (!AdvertismentManager.RVReady)
            {
                WaitsOnWallClock = true;
                return true;
            }

            // The video opens a few frames later; one tap asks for one video.
            TapOn(video2.SceneObject, "the notice's video button");
            Wait(60);
            return true;
        }

        // Any other notice during play is a failure the player would see; it stays until its own control closes it.
        _doing = $"facing the notice panel ({NoticeText(notice)})";
        return true;
    }

    private static bool VideoOutcomePending(string place) =>
        AdvertismentManager.rvRewardCallbackDic.ContainsKey(place) || AdvertismentManager.rvFinishCallbackDic.ContainsKey(place);

    private static string NoticeText(NoticePanelScript notice) =>
        string.Join(" / ", notice.GetComponentsInChildren<Engine.UI.Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text));

    private void DecideInSelection()
    {
        if (LevelManager.Levels.Count == 0)
        {
            Stop("the game lists no levels (no level manager was loaded)");
            return;
        }

        var next = NextWanted();
        if (next is null)
        {
            Done = true;
            return;
        }

        if (!next.Unlocked)
        {
            Stop($"{next.ID} is locked and no level before it is left to play");
            return;
        }

        _doing = $"choosing {next.ID} in the level selection";
        var cell = SelectionCell(next);
        if (cell is null)
        {
            Aimed("the level selection cell of " + next.ID);
            Wait(10);
            return;
        }

        if (_eyes.TapPoint(cell) is { } point)
        {
            Aimed(next.ID + "'s cell");
            Input.Tap(point);
            Wait(SettleFrames);
            return;
        }

        ScrollTowards(cell);
    }

    private void DecideAtFinish(LevelFinishPanelScript panel)
    {
        var next = NextWanted();
        if (next is null)
        {
            Done = true;
            return;
        }

        _doing = $"moving on from the finish panel to {next.ID}";
        if (next.Index == (LevelManager.CurrentLevel?.Index ?? 0) + 1 && Shown(panel.nextLevelButtonGo))
        {
            TapOn(panel.nextLevelButtonGo!, "the finish panel's next-level control");
            Wait(30);
            return;
        }

        Stop($"the finish panel of {LevelManager.CurrentLevel?.ID} offers no way on to {next.ID}");
    }

    /// <summary>The next level this run should play, as a player heading for the target would choose it.</summary>
    private LevelInfo? NextWanted()
    {
        var levels = LevelManager.Levels;
        if (_target.All)
        {
            return levels.FirstOrDefault(l => !_finished.Contains(l.ID));
        }

        var target = levels.FirstOrDefault(l => l.ID == _target.LevelId);
        if (target is null || _finished.Contains(target.ID))
        {
            return null;
        }

        return target.Unlocked ? target : levels.Take(target.Index - 1).FirstOrDefault(l => l.Unlocked && !l.Completed && !_finished.Contains(l.ID)) ?? target;
    }

    /// <summary>The cell whose title reads "LV.nn ...": found by what it shows, as a player finds it.</summary>
    private static SceneObject? SelectionCell(LevelInfo level)
    {
        var title = string.Format(System.Globalization.CultureInfo.InvariantCulture, "LV.{0:00} ", level.Index);
        foreach (var root in BotEyes.FindAll<LevelSelectionRootScript>())
        {
            foreach (var label in root.GetComponentsInChildren<Engine.UI.Label>())
            {
                if (label.Text.StartsWith(title, StringComparison.Ordinal) && label.GetComponentInParent<Engine.Events.IPointerClickHandler>() is Component cell)
                {
                    return cell.SceneObject;
                }
            }
        }

        return null;
    }

    private void ScrollTowards(SceneObject cell)
    {
        var scroll = cell.GetComponentInParent<Engine.UI.ScrollRect>();
        if (BotEyes.ScreenRect(scroll?.SceneObject) is not { } view || BotEyes.ScreenRect(cell) is not { } rect)
        {
            Aimed("a visible cell");
            Wait(10);
            return;
        }

        var viewCentre = view.Y + (view.Height / 2f);
        var distance = Math.Clamp(viewCentre - (rect.Y + (rect.Height / 2f)), -view.Height * 0.4f, view.Height * 0.4f);
        var x = view.X + (view.Width / 2f);
        Aimed("scrolling to a cell");
        Input.Drag(new System.Numerics.Vector2(x, viewCentre - (distance / 2f)), new System.Numerics.Vector2(x, viewCentre + (distance / 2f)));
        Wait(30);
    }

    private void TapOn(SceneObject target, string what)
    {
        if (_eyes.TapPoint(target) is { } point)
        {
            Aimed(what);
            Input.Tap(point);
            Wait(SettleFrames);
        }
        else
        {
            Wait(5);
        }
    }

    /// <summary>Notes the thing tapped; tapping it again and again backs off, so a dead spot is not hammered.</summary>
    private void Aimed(string what)
    {
        _aimAttempts = what == _lastAim ? _aimAttempts + 1 : 1;
        _lastAim = what;
    }

    private void Wait(int frames) => _waitUntil = _frame + frames + (_aimAttempts > 3 ? Math.Min(_aimAttempts, MaxBackoffFrames) : 0);

    private static bool Shown(SceneObject? target) => target is { ActiveInHierarchy: true };

    private void RecordUnreached(string why)
    {
        var levels = LevelManager.Levels;
        var wanted = _target.All ? levels.Select(l => l.ID) : levels.Where(l => l.ID == _target.LevelId).Select(l => l.ID);
        foreach (var id in wanted.Where(id => !_finished.Contains(id)).ToList())
        {
            _finished.Add(id);
            _records.Add(new LevelRecord { Level = id, Stuck = "not reached: " + why });
        }

        if (_records.Count == 0)
        {
            _records.Add(new LevelRecord { Level = _target.ToString(), Stuck = "not reached: " + why });
        }
    }
}
