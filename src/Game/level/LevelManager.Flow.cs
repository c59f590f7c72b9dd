using Tessamoor.Contracts.Analytics;
using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Routines;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Stats;
using Tessamoor.Game.Tutorial;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Level;

/// <summary>Building a level, advancing its steps, questions and stages, and finishing it.</summary>
public sealed partial class LevelManager
{
    public const float EnterFadeSeconds = 2f;
    public const float FinishFadeSeconds = 1f;
    public const float StepPauseSeconds = 0.5f;
    public const float AfterFinishAnimSeconds = 0.5f;
    public const long CorrectSound = 10003;
    public const long WrongSound = 10004;
    public const long CollectSound = 10005;
    public const long TipSound = 10006;
    public const long OpenSound = 10007;
    public const long CloseSound = 10008;
    public const long EnterSound = 10009;

    private static int Stamina => StatsManager.GetIntStatsCount(StatsType.Stamina);

    /// <summary>Builds and starts the level once its scene exists and its templates are loaded.</summary>
    private static async Task gameStart()
    {
        var root = LevelRootScript.Instance ?? throw new InvalidOperationException("The level scene has no level root.");
        var level = CurrentLevel!;
        root.InstantiateLevel();
        CurrentLevelStage = 1;
        CurrentLevelQuestion = 1;
        // Counted after InstantiateLevel, from the points the set holds by then. Three points for
        // stage 1, question 1 give a maximum of 3, with steps 0, 1 and 2.
        CurrentLevelMaxStep = CountPoints(1, 1);
        CurrentLevelStep = 0;

        if (CustomLoadingPanelScript.Instance is { } loading)
        {
            await loading.Hide();
        }

        // A tutorial level shows its banner only when it had already been completed before this
        // start.
        if (!IsTutorialLevel || level.Completed)
        {
            AdvertismentManager.ShowBanner(string.Empty);
        }

        levelStartTime = Now;
        if (level.Stage1Dialogue.Length > 0)
        {
            await BeginStageDialogue(level.Stage1Dialogue, level.Stage1Clips);
            return;
        }

        RaiseQuestionChange();
        RaiseStepChanged();
        await showUI();
        CurrentLevelState = LevelState.QuestionPending;
    }

    /// <summary>Advances after a correct step (or a skipped stage); the state stays blocking through every wait.</summary>
    private static async Task stepFinish()
    {
        var level = CurrentLevel!;
        LevelTopUIScript.Instance?.CurrentStepMark?.Finish();
        var pause = Delay(StepPauseSeconds);
        var home = LevelRootScript.Instance is { } root ? root.ResetPos() : Task.CompletedTask;
        await Task.WhenAll(pause, home);

        CurrentLevelStep += 1;
        if (CurrentLevelStep < CurrentLevelMaxStep)
        {
            StepAnswerable();
            return;
        }

        GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.QuestionFinished(level.ID, CurrentLevelStage, CurrentLevelQuestion),
            new Dictionary<string, object> { [AnalyticsEvents.DurationKey] = Now - questionStartTime });
        CurrentLevelQuestion += 1;
        var stageChanged = false;
        if (!questionPointsSet.Any(p => p.TargetStage == CurrentLevelStage))
        {
            CurrentLevelStage += 1;
            if (CurrentLevelStage == 2 && !questionPointsSet.Any(p => p.TargetStage == 2))
            {
                // Broken content the validator should have refused: a second stage with nothing to answer would leave
                // the player waiting for a question that never comes.
                Log.Warning($"Stage 2 of {level.ID} has no questions; the level finishes after stage 1.");
                CurrentLevelStage = 3;
            }

            if (CurrentLevelStage > 2)
            {
                await CloseOpenFeature();
                Run(levelFinish, nameof(levelFinish));
                LevelTopUIScript.Instance?.HideTitle();
                TipButtonScript.Instance?.Hide();
                RaiseQuestionChange();
                RaiseStepChanged();
                return;
            }

            CurrentLevelQuestion = 1;
            stageChanged = true;
        }

        CurrentLevelMaxStep = CountPoints(CurrentLevelStage, CurrentLevelQuestion);
        CurrentLevelStep = 0;
        if (stageChanged)
        {
            await ChangeStage(level);
            return;
        }

        await CloseOpenFeature();
        RaiseQuestionChange();
        if (LevelTopUIScript.Instance is { } topUi)
        {
            await topUi.ShowSwitchTitleAnim();
        }

        StepAnswerable();
    }

    private static void StepAnswerable()
    {
        RaiseStepChanged();
        CurrentLevelState = LevelState.QuestionPending;
        questionStartTime = Now;
    }

    /// <summary>The transition between the stages: layers swapped while the screen is covered, then stage 2 begins.</summary>
    private static async Task ChangeStage(LevelInfo level)
    {
        void SwitchLayers()
        {
            LevelRootScript.Instance?.ChangeStage();
            hideUI();
        }

        // SwitchLayers goes in as a callback so that the panel picks the moment of the swap;
        // without a panel the swap happens directly and the stage change still completes.
        if (TransitionPanelScript.Instance is { } transition)
        {
            await transition.ShowTransition(SwitchLayers);
        }
        else
        {
            SwitchLayers();
        }

        CurrentLevelState = LevelState.QuestionPending;
        if (level.Stage2Dialogue.Length > 0)
        {
            await BeginStageDialogue(level.Stage2Dialogue, level.Stage2Clips);
            return;
        }

        RaiseQuestionChange();
        RaiseStepChanged();
        await showUI();
        CurrentLevelState = LevelState.QuestionPending;
    }

    private static async Task levelFinish()
    {
        var level = CurrentLevel!;
        if (finishAnim is { } anim)
        {
            anim.Play();
            // The level is marked complete and the next one unlocked only after this wait; until
            // then the state stays as the last step left it.
            await Frames.Delay(anim.Duration + AfterFinishAnimSeconds);
        }

        CurrentLevelState = LevelState.Finish;
        level.Complete();
        // Index serves as the position of the following level: a level with Index 3 unlocks
        // Levels[3], the fourth entry. When Index equals the count there is no next level and
        // nothing is unlocked.
        if (level.Index < Levels.Count)
        {
            Levels[level.Index].Unlock();
        }

        void ShowFinishPanel()
        {
            LevelFinishPanelScript.Instance?.Show();
            if (CustomLoadingPanelScript.Instance is { } panel)
            {
                // Run is used because this callback returns nothing and so cannot await the
                // hiding.
                Run(panel.Hide, nameof(levelFinish));
            }

            AdvertismentManager.HideBanner(string.Empty);
            AdvertismentManager.ShowBanner(string.Empty);
        }

        if (CustomLoadingPanelScript.Instance is { } loading)
        {
            loading.ShowTransitionType1(new Color(1, 1, 1, 1), FinishFadeSeconds, ShowFinishPanel);
        }
        else
        {
            ShowFinishPanel();
        }

        // Sent once the fade has been started, without waiting for the panel. The duration is
        // divided by 60, unlike that of a question: a difference of 150 goes out as 2.5.
        GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.LevelTime(level.ID),
            new Dictionary<string, object> { [AnalyticsEvents.DurationKey] = (Now - levelStartTime) / 60f });
    }

    /// <summary>Shows the top bar, the tip button and, as the level has them, the collection list and the error counter.</summary>
    public static async Task showUI()
    {
        // The animations are started together and awaited as one; a part that has no instance in
        // the scene is left out.
        var shows = new List<Task>();
        if (TipButtonScript.Instance is { } tip)
        {
            shows.Add(tip.Show());
        }

        if (LevelTopUIScript.Instance is { } topUi)
        {
            shows.Add(topUi.ShowTitle());
        }

        if (CurrentLevelStage == 2 && Selection.LevelCollectionListUIScript.Instance is { } list)
        {
            shows.Add(list.Show());
        }

        if (Config.EnableErrorInterstitial && ErrorCounterScript.Instance is { } counter)
        {
            shows.Add(counter.Show());
        }

        await Task.WhenAll(shows);
        // Taken after the animations, so the time they need does not count towards the question.
        questionStartTime = Now;
    }

    /// <summary>
    /// Hides all four parts, whether or not showUI had a reason to show them, and does not wait for
    /// them to be gone.
    /// </summary>
    public static void hideUI()
    {
        LevelTopUIScript.Instance?.HideTitle();
        TipButtonScript.Instance?.Hide();
        ErrorCounterScript.Instance?.Hide();
        Selection.LevelCollectionListUIScript.Instance?.Hide();
    }

    /// <summary>
    /// Sees only points not yet tapped, so it gives the full number of steps only when called
    /// before the first tap of a question.
    /// </summary>
    private static int CountPoints(int stage, int question) =>
        questionPointsSet.Count(p => p.TargetStage == stage && p.TargetQuestion == question);

    /// <summary>Closes the open feature and the mask together, if one is open.</summary>
    private static async Task CloseOpenFeature()
    {
        // An index of -1 means that no feature is open.
        if (CurrentFeatureIndex < 0)
        {
            return;
        }

        var closing = new List<Task>();
        if (featureRootDic.TryGetValue(CurrentFeatureIndex, out var feature))
        {
            closing.Add(feature.CloseFeature());
        }

        if (LevelRootScript.Instance is { } root)
        {
            closing.Add(root.CloseFeatureMask());
        }

        await Task.WhenAll(closing);
        // Cleared only after both have closed, so the index still names the feature while it is
        // closing.
        CurrentFeatureIndex = -1;
    }

    /// <summary>
    /// The stamina notice; after a stamina video it retries, closing the notice and running the action only once
    /// stamina covers the cost. A retry that has closed the notice is spent: a second video watched while the notice
    /// hides (or rewarded after it) gives its stamina but does not run the action again.
    /// </summary>
    private static void ShowStaminaNotice(int cost, string place, Action onEnough)
    {
        var spent = false;
        EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel)
        {
            passingInt = 1,
            passingString = place,
            callback2 = () =>
            {
                if (spent || Stamina < cost)
                {
                    return;
                }

                spent = true;

                EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel)
                {
                    passingBool = true,
                    callback = onEnough,
                });
            },
        });
    }

    /// <summary>
    /// Gives stepFinish a task that it can join with the camera move in Task.WhenAll.
    /// </summary>
    private static async Task Delay(double seconds) => await Frames.Delay(seconds);

    private static void PlaySound(long id) => SoundManager.Instance?.PlayEffectSound(id, false);

    private static void ShowTutorial(string id)
    {
        if (IsTutorialLevel)
        {
            TutorialManager.Instance?.Show(id);
        }
    }

    private static void FinishTutorial(string id)
    {
        if (IsTutorialLevel)
        {
            TutorialManager.Instance?.Finish(id);
        }
    }

    /// <summary>
    /// Starts a routine on the main loop; a failure ends it with a log line and leaves the state as it was. A caller
    /// outside the loop's frames (a tool, a test) still gets its routine's awaits resumed on the loop, never on a
    /// worker thread that would race the frames.
    /// </summary>
    private static void Run(Func<Task> routine, string name)
    {
        // Without a running loop, or when already on its context, the routine starts as it is and
        // no context needs swapping.
        var loopContext = GameLoop.Current?.SynchronizationContext;
        var previous = SynchronizationContext.Current;
        if (loopContext is null || previous == loopContext)
        {
            _ = RunLogged(routine, name);
            return;
        }

        // An await captures the context current at that moment, so it has to be in place before
        // the routine starts. The part before the first unfinished await still runs on the
        // caller's thread.
        SynchronizationContext.SetSynchronizationContext(loopContext);
        try
        {
            _ = RunLogged(routine, name);
        }
        finally
        {
            // Put back as soon as the routine first yields, so the caller's own awaits are not
            // moved to the loop.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Catches everything the routine throws, which is why Run can drop the returned task without
    /// losing an error. The logged state is the one at the moment of failure.
    /// </summary>
    private static async Task RunLogged(Func<Task> routine, string name)
    {
        try
        {
            await routine();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, $"LevelManager.{name} (state {CurrentLevelState})");
        }
    }
}
