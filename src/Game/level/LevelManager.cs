using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Timeline;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Level;

/// <summary>
/// Plays one level at a time. The play state is class-wide; <see cref="CurrentLevelState"/> is the one gate every tap
/// handler and the view look at first, and every flow sets a blocking state before it waits.
/// </summary>
public sealed partial class LevelManager : DataCollectionBase<LevelInfo>
{
    public string TutorialLevelID = string.Empty;
    public string LastLevelSaveKey = string.Empty;

    private static readonly GameConfig DefaultConfig = new();

    private static SaveObject<string>? lastEnterLevel;
    private static TimelinePlayer? finishAnimPlayer;

    static LevelManager()
    {
        StaticState.Register(nameof(LevelManager), ResetClassState);
    }

    /// <summary>Values are fixed: other code compares them by number.</summary>
    public enum LevelState
    {
        EnteringScene = 0,
        WaitForInstantiate = 1,
        QuestionPending = 2,
        WrongClick = 3,
        StepCorrect = 4,
        Talking = 5,
        TalkPending = 6,
        Animating = 7,
        TipShowing = 8,
        Finish = 9,
    }

    public static LevelInfo? CurrentLevel { get; private set; }

    public static int CurrentLevelStage { get; private set; }

    public static int CurrentLevelQuestion { get; private set; }

    public static int CurrentLevelStep { get; private set; }

    public static int CurrentLevelMaxStep { get; private set; }

    public static LevelState CurrentLevelState { get; set; }

    public static int CurrentFeatureIndex { get; set; } = -1;

    public static int currentDialogueIndex { get; private set; }

    public static Transform? tipTarget { get; private set; }

    public static bool IsTutorialLevel { get; private set; }

    public static LevelManager? Instance { get; private set; }

    /// <summary>Registered question points not yet answered.</summary>
    public static HashSet<LevelQuestionPoint> questionPointsSet { get; } = [];

    public static HashSet<TipRequirementSetting> tipRequirementPointSet { get; } = [];

    public static Dictionary<int, LevelFeatureScript> featureRootDic { get; } = [];

    public static Dictionary<int, LevelFeaturePoint> featurePointDic { get; } = [];

    /// <summary>The level's finish animation; one whose object is gone counts as absent.</summary>
    public static TimelinePlayer? finishAnim => EngineObject.IsAlive(finishAnimPlayer) ? finishAnimPlayer : null;

    /// <summary>Real time when play of the current level began.</summary>
    public static float levelStartTime { get; private set; }

    /// <summary>Real time when the current step became answerable.</summary>
    public static float questionStartTime { get; private set; }

    /// <summary>Raised when the current question or stage has changed.</summary>
    public static event Action? OnQuestionChange;

    /// <summary>Raised when the step has changed.</summary>
    public static event Action? OnStepChanged;

    /// <summary>The ID of the level entered last; the tutorial level's until one is entered.</summary>
    public static string LastEnterLevel => lastEnterLevel?.Value ?? Instance?.TutorialLevelID ?? string.Empty;

    /// <summary>A level was accepted and its scene is not built yet.</summary>
    public static bool EntryUnderWay => CurrentLevel is not null && CurrentLevelState is (LevelState.EnteringScene or LevelState.WaitForInstantiate);

    public static IReadOnlyList<LevelInfo> Levels => Instance?.dataList ?? [];

    /// <summary>The game's configuration once start-up has loaded it; the built-in values before.</summary>
    internal static GameConfig Config => GameManager.Instance?.GameConfig ?? DefaultConfig;

    /// <summary>Seconds since start, unaffected by time scaling.</summary>
    private static float Now => (float)(GameLoop.Current?.Clock.RealTimeSinceStartup ?? 0d);

    // Field-like events already swap their invocation list with a compare-and-exchange loop.
    private static void RaiseQuestionChange() => OnQuestionChange?.Invoke();

    private static void RaiseStepChanged() => OnStepChanged?.Invoke();

    protected override void Init()
    {
        Instance = this;
        for (var p = 0; p < dataList.Count; p++)
        {
            var level = dataList[p];
            level.Initialize(p + 1);
            if (p > 0 && dataList[p - 1].Completed && !level.Unlocked)
            {
                level.Unlock();
            }
        }

        lastEnterLevel?.Dispose();
        lastEnterLevel = new SaveObject<string>(LastLevelSaveKey, TutorialLevelID, true, 0);
        DownloadLevelContent();
    }

    public override void OnReleaseFromMemory()
    {
        if (Instance == this)
        {
            ResetClassState();
        }
    }

    /// <summary>Warms the download cache with every level's templates; nobody waits for the outcome.</summary>
    private void DownloadLevelContent()
    {
        var keys = dataList.SelectMany(l => new[] { l.MainTemplate.key, l.FeatureTemplate.key })
            .Where(k => !string.IsNullOrWhiteSpace(k))
            .Distinct(StringComparer.Ordinal)
            .ToArray();
        if (keys.Length == 0 || !GameAssets.IsInitialized)
        {
            return;
        }

        try
        {
            GameAssets.Loader.DownloadDependenciesAsync(keys);
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning($"The level templates were not fetched ahead: {ex.Message}");
        }
    }

    public static void EnterLevel(LevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!level.Unlocked)
        {
            return;
        }

        // A second entry while one is under way (a cell tapped twice during the fade, a late retry) would build the
        // level twice over one registry.
        if (EntryUnderWay)
        {
            Log.Info($"Level {level.ID} was not entered: {CurrentLevel!.ID} is being entered.");
            return;
        }

        if (!level.Played)
        {
            var cost = Config.LevelStaminaCost;
            if (Stamina < cost)
            {
                ShowStaminaNotice(cost, () => EnterLevel(level));
                return;
            }

            Stats.StatsManager.ChangeIntStatsValue(Stats.StatsType.Stamina, -cost, "EnterLevel");
            level.MarkAsPlayed();
        }

        var previous = CurrentLevel;
        IsTutorialLevel = string.Equals(level.ID, Instance?.TutorialLevelID, StringComparison.Ordinal) && !Config.SkipTutorial;
        CurrentLevel = level;

        ClearRegistries();
        CurrentLevelState = LevelState.EnteringScene;
        CurrentLevelStage = 0;
        CurrentLevelQuestion = 0;
        CurrentLevelStep = 0;
        CurrentLevelMaxStep = 0;
        CurrentFeatureIndex = -1;

        level.Load();
        PlaySound(EnterSound);
        LevelMusic.ForLevel(level);

        var scene = SceneInfoManager.Instance?.LevelScene;
        void EnterScene()
        {
            if (scene is not null)
            {
                SceneInfoManager.EnterScene(scene);
            }
            else
            {
                Log.Error("The scene catalogue names no level scene; the level cannot be shown.");
            }

            if (previous is not null && previous != level)
            {
                previous.Release();
            }
        }

        if (UI.Panels.CustomLoadingPanelScript.Instance is { } loading)
        {
            loading.ShowTransitionType1(new Color(0, 0, 0, 1), EnterFadeSeconds, EnterScene);
        }
        else
        {
            EnterScene();
        }

        lastEnterLevel?.SetValue(level.ID, true);
    }

    public static bool EnterTutorialLevel()
    {
        if (Config.SkipTutorial)
        {
            return false;
        }

        var tutorialId = Instance?.TutorialLevelID;
        var level = Levels.FirstOrDefault(l => string.Equals(l.ID, tutorialId, StringComparison.Ordinal));
        if (level is null || level.Completed)
        {
            return false;
        }

        EnterLevel(level);
        return true;
    }

    /// <summary>Called by the level scene's root when it is created.</summary>
    public static void SceneReady()
    {
        // A root that replaces another (the level scene entered again) builds afresh: what the old build
        // registered belongs to objects about to go.
        ClearRegistries();
        CurrentLevelState = LevelState.WaitForInstantiate;
        var level = CurrentLevel;
        if (level is null)
        {
            Log.Error("A level scene was created with no level entered.");
            return;
        }

        var scene = LevelRootScript.Instance;
        Run(async () =>
        {
            await level.MainTemplate.LoadTemplate().DefaultIfEmpty().LastAsync();
            await level.FeatureTemplate.LoadTemplate().DefaultIfEmpty().LastAsync();
            await Engine.Routines.Frames.NextFrame();

            // A scene left (or a level entered again) while its templates loaded is not built.
            if (CurrentLevel == level && CurrentLevelState == LevelState.WaitForInstantiate && EngineObject.IsAlive(scene) && LevelRootScript.Instance == scene)
            {
                await gameStart();
            }
        }, nameof(SceneReady));
    }

    public static void SkipStage()
    {
        if (CurrentLevelState != LevelState.QuestionPending)
        {
            return;
        }

        CurrentLevelStep = CurrentLevelMaxStep - 1;
        questionPointsSet.RemoveWhere(p => p.TargetStage == CurrentLevelStage);
        Run(stepFinish, nameof(SkipStage));
    }

    public static void ReplayLevel()
    {
        var level = CurrentLevel;
        if (level is null)
        {
            return;
        }

        level.MarkContinue();
        if (AllCollected(level))
        {
            EnterLevel(level);
            return;
        }

        CurrentLevelState = LevelState.QuestionPending;
        LevelRootScript.Instance?.ResetPosImmediate();
        if (finishAnim is { } anim)
        {
            anim.Play();
            Run(async () =>
            {
                await Engine.Routines.Frames.NextFrame();
                if (EngineObject.IsAlive(anim))
                {
                    anim.Stop();
                }
            }, nameof(ReplayLevel));
        }

        LevelFinishPanelScript.Instance?.Hide();

        // Exploring on, the player still looks up the collectibles missing, and still sees what wrong taps cost.
        if (Selection.LevelCollectionListUIScript.Instance is { } list)
        {
            Run(list.Show, nameof(ReplayLevel));
        }

        if (Config.EnableErrorInterstitial && ErrorCounterScript.Instance is { } counter)
        {
            Run(counter.Show, nameof(ReplayLevel));
        }

        if (HasNextLevel() && NextLevelButtonScript.Instance is { } next)
        {
            Run(next.Show, nameof(ReplayLevel));
        }
    }

    public static void ToNextLevel()
    {
        if (!HasNextLevel() || CurrentLevelState is not (LevelState.QuestionPending or LevelState.Finish))
        {
            return;
        }

        var level = CurrentLevel!;
        level.MarkNext();
        if (IsTutorialLevel)
        {
            // A new player leaves the guided first level for the map of levels, where the next one waits unlocked.
            SceneInfoManager.BackScene();
            return;
        }

        Services.Ads.AdvertismentManager.HideBanner(string.Empty);
        EnterLevel(Levels[level.Index]);
    }

    public static bool HasNextLevel() => CurrentLevel is { } level && level.Index < Levels.Count;

    public static bool NextLevelPlayed() => HasNextLevel() && Levels[CurrentLevel!.Index].Played;

    public static void RegisterQuestionPoint(LevelQuestionPoint questionPoint)
    {
        if (CurrentLevelState != LevelState.Finish)
        {
            questionPointsSet.Add(questionPoint);
        }
    }

    public static void RegisterTipRequirementPoint(TipRequirementSetting tipRequirementPoint)
    {
        if (CurrentLevelState != LevelState.Finish)
        {
            tipRequirementPointSet.Add(tipRequirementPoint);
        }
    }

    public static void RegisterFeaturePoint(LevelFeaturePoint featurePoint)
    {
        ArgumentNullException.ThrowIfNull(featurePoint);
        if (CurrentLevelState != LevelState.Finish)
        {
            featurePointDic.Add(featurePoint.FeatureIndex, featurePoint);
        }
    }

    public static void RegisterFeatureRoot(LevelFeatureScript featureScript)
    {
        ArgumentNullException.ThrowIfNull(featureScript);
        if (CurrentLevelState != LevelState.Finish)
        {
            featureRootDic.Add(featureScript.FeatureIndex, featureScript);
        }
    }

    public static void RegisterFinishAnim(TimelinePlayer director)
    {
        if (CurrentLevelState != LevelState.Finish)
        {
            finishAnimPlayer = director;
        }
    }

    private static void ClearRegistries()
    {
        questionPointsSet.Clear();
        featureRootDic.Clear();
        featurePointDic.Clear();
        tipRequirementPointSet.Clear();
        finishAnimPlayer = null;
        tipTarget = null;
    }

    private static bool AllCollected(LevelInfo level) =>
        level.Collections.All(id => Selection.CollectionInfoManager.GetCollection(id)?.Collected == true);

    private static void ResetClassState()
    {
        lastEnterLevel?.Dispose();
        lastEnterLevel = null;
        finishAnimPlayer = null;
        Instance = null;
        CurrentLevel = null;
        CurrentLevelStage = 0;
        CurrentLevelQuestion = 0;
        CurrentLevelStep = 0;
        CurrentLevelMaxStep = 0;
        CurrentLevelState = LevelState.EnteringScene;
        CurrentFeatureIndex = -1;
        currentDialogueIndex = 0;
        tipTarget = null;
        IsTutorialLevel = false;
        levelStartTime = 0f;
        questionStartTime = 0f;
        questionPointsSet.Clear();
        tipRequirementPointSet.Clear();
        featureRootDic.Clear();
        featurePointDic.Clear();
        OnQuestionChange = null;
        OnStepChanged = null;
    }
}
