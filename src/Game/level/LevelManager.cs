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
/// Plays one level at a time. What the level being played holds lives in its <see cref="LevelSession"/> on the run's
/// loop services; the class-wide names forward to it. <see cref="CurrentLevelState"/> is the one gate every tap
/// handler and the view look at first, and every flow sets a blocking state before it waits.
/// </summary>
public sealed partial class LevelManager : DataCollectionBase<LevelInfo>
{
    public string TutorialLevelID = string.Empty;
    public string LastLevelSaveKey = string.Empty;

    private static readonly GameConfig DefaultConfig = new();

    // Bound to this run's save when the manager is set up; the manager itself is the run's.
    [NonSerialized]
    private SaveObject<string>? lastEnterLevel;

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

    /// <summary>The level being played, or an idle session when none is.</summary>
    public static LevelSession Session => LoopServices.Current.Get<LevelSession>();

    public static LevelInfo? CurrentLevel => Session.Level;

    public static int CurrentLevelStage { get => Session.Stage; private set => Session.Stage = value; }

    public static int CurrentLevelQuestion { get => Session.Question; private set => Session.Question = value; }

    public static int CurrentLevelStep { get => Session.Step; private set => Session.Step = value; }

    public static int CurrentLevelMaxStep { get => Session.MaxStep; private set => Session.MaxStep = value; }

    public static LevelState CurrentLevelState
    {
        get => Session.State;
        set
        {
            Session.State = value;
            if (value == LevelState.QuestionPending)
            {
                OnInputOpen();
            }
        }
    }

    public static int CurrentFeatureIndex { get => Session.FeatureIndex; set => Session.FeatureIndex = value; }

    public static int currentDialogueIndex { get => Session.DialogueIndex; private set => Session.DialogueIndex = value; }

    public static Transform? tipTarget { get => Session.TipTarget; private set => Session.TipTarget = value; }

    public static bool IsTutorialLevel => Session.IsTutorialLevel;

    public static LevelManager? Instance { get => LoopServices.Current.Find<LevelManager>(); private set => LoopServices.Current.Set(value); }

    /// <summary>Registered question points not yet answered.</summary>
    public static HashSet<LevelQuestionPoint> questionPointsSet => Session.QuestionPoints;

    public static HashSet<TipRequirementSetting> tipRequirementPointSet => Session.TipRequirements;

    public static Dictionary<int, LevelFeatureScript> featureRootDic => Session.FeatureRoots;

    public static Dictionary<int, LevelFeaturePoint> featurePointDic => Session.FeaturePoints;

    /// <summary>The level's finish animation; one whose object is gone counts as absent.</summary>
    public static TimelinePlayer? finishAnim => EngineObject.IsAlive(Session.FinishAnimation) ? Session.FinishAnimation : null;

    /// <summary>Real time when play of the current level began.</summary>
    public static float levelStartTime { get => Session.LevelStartTime; private set => Session.LevelStartTime = value; }

    /// <summary>Real time when the current step became answerable.</summary>
    public static float questionStartTime { get => Session.QuestionStartTime; private set => Session.QuestionStartTime = value; }

    /// <summary>Raised when the current question or stage has changed.</summary>
    public static event Action? OnQuestionChange
    {
        add => Session.QuestionChanged += value;
        remove => Session.QuestionChanged -= value;
    }

    /// <summary>Raised when the step has changed.</summary>
    public static event Action? OnStepChanged
    {
        add => Session.StepChanged += value;
        remove => Session.StepChanged -= value;
    }

    /// <summary>The ID of the level entered last; the tutorial level's until one is entered.</summary>
    public static string LastEnterLevel => Instance?.lastEnterLevel?.Value ?? Instance?.TutorialLevelID ?? string.Empty;

    /// <summary>A level was accepted and its scene is not built yet.</summary>
    public static bool EntryUnderWay => CurrentLevel is not null && CurrentLevelState is (LevelState.EnteringScene or LevelState.WaitForInstantiate);

    public static IReadOnlyList<LevelInfo> Levels => Instance?.dataList ?? [];

    /// <summary>The game's configuration once start-up has loaded it; the built-in values before.</summary>
    internal static GameConfig Config => GameManager.Instance?.GameConfig ?? DefaultConfig;

    /// <summary>Seconds since start, unaffected by time scaling.</summary>
    private static float Now => (float)(GameLoop.Current?.Clock.RealTimeSinceStartup ?? 0d);

    private static void RaiseQuestionChange() => Session.RaiseQuestionChanged();

    private static void RaiseStepChanged() => Session.RaiseStepChanged();

    protected override void Init()
    {
        Instance = this;
        ContentFailures.LateHandler = TakeLateContentFailure;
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
                ShowStaminaNotice(cost, "EnterLevel", () => EnterLevel(level));
                return;
            }

            Stats.StatsManager.ChangeIntStatsValue(Stats.StatsType.Stamina, -cost, "EnterLevel");
            level.MarkAsPlayed();
        }

        var previous = CurrentLevel;
        // The new level starts from nothing; what the last one's scene registered goes with that scene.
        LoopServices.Current.Set(new LevelSession(level, string.Equals(level.ID, Instance?.TutorialLevelID, StringComparison.Ordinal) && !Config.SkipTutorial));
        BuildFailure = null;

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

        Instance?.lastEnterLevel?.SetValue(level.ID, true);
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
        Session.Root = scene;
        Run(async () =>
        {
            await level.MainTemplate.LoadTemplate().DefaultIfEmpty().LastAsync();
            await level.FeatureTemplate.LoadTemplate().DefaultIfEmpty().LastAsync();
            await Engine.Routines.Frames.NextFrame();

            // A scene left (or a level entered again) while its templates loaded is not built.
            if (CurrentLevel != level || CurrentLevelState != LevelState.WaitForInstantiate || !EngineObject.IsAlive(scene) || LevelRootScript.Instance != scene)
            {
                return;
            }

            if (TemplateFailure(level) is { } broken)
            {
                FailBuild(level, broken);
                return;
            }

            try
            {
                await gameStart();
            }
            catch (Exception ex) when (CurrentLevel == level && CurrentLevelState == LevelState.WaitForInstantiate)
            {
                // Built from content: what breaks here is a file the importer or an author got wrong.
                Log.Exception(ex, null, "LevelManager.gameStart");
                FailBuild(level, new ContentError(level.MainTemplate.key, ex.Message));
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
            Session.FinishAnimation = director;
        }
    }

    private static void ClearRegistries() => Session.ClearRegistries();

    /// <summary>Called by a level root as it goes: the level played in its scene ends with it.</summary>
    public static void SceneGone(LevelRootScript root)
    {
        if (ReferenceEquals(Session.Root, root))
        {
            LoopServices.Current.Remove<LevelSession>();
        }
    }

    private static bool AllCollected(LevelInfo level) =>
        level.Collections.All(id => Selection.CollectionInfoManager.GetCollection(id)?.Collected == true);

    private static void ResetClassState()
    {
        if (Instance is { } manager)
        {
            manager.lastEnterLevel?.Dispose();
            manager.lastEnterLevel = null;
        }

        Instance = null;
        LoopServices.Current.Remove<LevelSession>();
        BuildFailure = null;
    }
}
