/*
 * Covers the course of a level: entry and its stamina cost, right, wrong and early taps, stage
 * changes, the finish, replay, the next level and tips. Each test case gets a new LevelWorld,
 * drives it by taps or by LevelManager's static calls, and runs the loop until the expected state
 * is reached. Results are read from LevelManager's static state and from the events and messages
 * the world has recorded since it was made. Tests that need a video hook the static ad manager
 * themselves and unhook it in a finally block.
 */
using Tessamoor.Contracts.Analytics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Stats;
using Tessamoor.Game.UI.Panels;
using static Tessamoor.Game.Level.LevelManager;

namespace Tessamoor.Game.Tests.Level;

/// <summary>
/// Most tests play fx1. Its stage 1 asks a question of two steps that must be taken in order, then
/// one of a single step; its stage 2 opens with a single-step question whose spot has a rock in the
/// way.
/// </summary>
public sealed class LevelPlayTests : IDisposable
{
    private readonly LevelWorld _world = new();

    public void Dispose()
    {
        AdvertismentManager.Init();
        _world.Dispose();
    }

    private int Count(string eventName) => _world.EventNames.Count(n => n == eventName);

    /// <summary>
    /// A query, not a list: each use runs it again and so includes notices sent since the last one.
    /// </summary>
    private IEnumerable<EventMessage> Notices => _world.Messages.Where(m => m.IsType(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel));

    [Fact]
    public void Entering_a_new_level_charges_stamina_once_builds_it_in_the_window_and_waits_for_the_first_question()
    {
        var before = _world.Stamina;
        _world.Play(1);

        Assert.Equal(before - _world.Config.LevelStaminaCost, _world.Stamina);
        Assert.True(_world.Level(1).Played);
        // Stage 1, question 1, no step answered yet, two steps to answer.
        Assert.Equal((1, 1, 0, 2), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep, CurrentLevelMaxStep));
        Assert.Equal("fx1", LastEnterLevel);
        Assert.Equal(1, Count("KVRM-Levelact_start"));
        Assert.True(_world.Find("1/s1-q1-step1").ActiveSelf);
        Assert.False(_world.Find("1/s1-q2-step1").ActiveSelf);
        Assert.False(_world.Find("2").ActiveSelf);

        // The picture at home is exactly as wide as the window: 0.45 of the camera's height.
        var window = _world.Root.root!.SceneObject.GetComponent<SpriteRenderer>()!;
        // 9.6 * 0.9 is 8.64 units of width, and 8.64 / 21.6 makes the home scale 0.4.
        Assert.Equal(9.6f * 0.9f, window.Bounds.Size.X, 3);
        Assert.Equal(9.6f * 0.9f / 21.6f, LevelRootScript.MainScale.X, 4);
    }

    [Fact]
    public void Too_little_stamina_opens_the_notice_and_enters_only_once_a_video_has_covered_the_cost()
    {
        // One short of the cost, the nearest value that must still be refused.
        StatsManager.SetIntStatsValue(StatsType.Stamina, _world.Config.LevelStaminaCost - 1);

        EnterLevel(_world.Level(1));
        _world.Step();

        var notice = Assert.Single(Notices);
        Assert.Equal(1, notice.passingInt);
        Assert.Null(CurrentLevel);
        Assert.False(_world.Level(1).Played);

        // Called while stamina is still short, this sends no further notice, so the first remains
        // the only one.
        notice.callback2!();
        Assert.Single(Notices);

        // Exactly the cost is enough. The callback now sends a second message, marked by
        // passingBool, and the level is entered only through that message's own callback.
        StatsManager.SetIntStatsValue(StatsType.Stamina, _world.Config.LevelStaminaCost);
        notice.callback2!();
        var close = Notices.Last();
        Assert.True(close.passingBool);
        close.callback!();
        _world.Until(() => _world.Level(1).Played && CurrentLevelState == LevelState.QuestionPending && LevelRootScript.Instance is not null, "the level after the video");
        // The whole cost was charged on entry, and the stamina was exactly the cost.
        Assert.Equal(0, _world.Stamina);
    }

    /// <summary>
    /// The order of the two kept taps is the point: step 2 comes first and step 1 last. Had the
    /// first been kept, judging it would have counted a second wrong tap, as step 2 is still too
    /// early.
    /// </summary>
    [Fact]
    public void An_in_order_step_tapped_too_early_hands_the_tap_to_the_main_area_which_counts_a_wrong_tap_and_keeps_the_next_tap_for_two_seconds()
    {
        _world.Play(1);

        _world.Tap("1/s1-q1-step2");
        Assert.Equal(LevelState.WrongClick, CurrentLevelState);
        Assert.Equal(1, Count("KVRM_Level_ClickWrong"));

        // Taps during the cross judge nothing at once; the last of them is kept for when taps are judged again.
        _world.Seconds(1.0);
        _world.Tap("1/s1-q1-step2");
        _world.Tap("1/s1-q1-step1");
        Assert.Equal(LevelState.WrongClick, CurrentLevelState);
        Assert.Equal(1, Count("KVRM_Level_ClickWrong"));
        Assert.Equal(0, Count("KVRM_Level_ClickRight"));
        Assert.True(HasKeptTap);

        // 1.0 and 1.1 seconds make 2.1, just past the two-second cross, so the kept tap is judged
        // without another touch.
        _world.Seconds(1.1);
        Assert.Equal(1, Count("KVRM_Level_ClickRight"));
        Assert.Equal(1, Count("KVRM_Level_ClickWrong"));
        _world.Until(() => CurrentLevelState == LevelState.QuestionPending, "the kept tap's step to be answered");
        Assert.Equal((1, 1, 1), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep));
        // Step 1 alone does not answer the question; its event is sent once step 2 is answered as
        // well.
        Assert.Equal(0, Count("KVRM_Level_Question_fx1_1_1"));

        _world.Answer("1/s1-q1-step2");
        // Question 2 begins with its step count back at 0 and a single step to answer.
        Assert.Equal((1, 2, 0, 1), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep, CurrentLevelMaxStep));
        Assert.Equal(1, Count("KVRM_Level_Question_fx1_1_1"));
        Assert.Equal(2, Count("KVRM_Level_ClickRight"));
        Assert.Equal(1, Count("KVRM_Level_ClickWrong"));
        Assert.False(_world.Find("1/s1-q1-step1").ActiveSelf);
        Assert.True(_world.Find("1/s1-q2-step1").ActiveSelf);
    }

    /// <summary>
    /// Both delays, one early and one late, fall while the find is still shown. The second step
    /// must count as right once, with no wrong tap for having come early.
    /// </summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(0.9)]
    public void A_tap_made_while_a_find_is_still_being_shown_is_kept_and_answers_the_next_step(double after)
    {
        _world.Play(1);

        _world.Tap("1/s1-q1-step1");
        Assert.Equal(LevelState.StepCorrect, CurrentLevelState);
        _world.Seconds(after);
        _world.Tap("1/s1-q1-step2");
        _world.Until(() => CurrentLevelQuestion == 2 && CurrentLevelState == LevelState.QuestionPending, "the kept tap to answer the second step");

        Assert.Equal(2, Count("KVRM_Level_ClickRight"));
        Assert.Equal(0, Count("KVRM_Level_ClickWrong"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_wrong_tap_asks_the_device_for_the_failure_vibration_unless_vibration_is_muted(bool muted, int vibrations)
    {
        // Records the requests, so the test can see both how many there were and which preset was
        // asked for.
        var device = new NoHaptics();
        Haptics.Device = device;
        StatsManager.SetBoolStatsValue(StatsType.VibrationMute, muted);
        _world.Play(1);

        // The picture itself is no answer, so the tap falls to the main area and counts as wrong.
        _world.Tap(_world.Root.root!.SceneObject);

        Assert.Equal(LevelState.WrongClick, CurrentLevelState);
        Assert.Equal(vibrations, device.Requests);
        // When muted, no request reaches the device at all, so it has no last preset either.
        Assert.Equal(vibrations == 0 ? null : HapticPreset.Failure, device.LastPreset);
    }

    [Fact]
    public void The_stage_transition_swaps_the_layers_while_covered_and_taps_meanwhile_judge_nothing()
    {
        _world.Play(1);
        _world.Answer("1/s1-q1-step1");
        _world.Answer("1/s1-q1-step2");

        // Tapped without waiting for the next question, because the test has to look inside the
        // transition that this last step of stage 1 starts.
        _world.Tap("1/s1-q2-step1");
        _world.Until(() => TransitionPanelScript.Instance?.SceneObject.ActiveSelf == true, "the stage transition");
        // By now the layers have been swapped, yet the state is still StepCorrect; that is why the
        // tap below changes neither the state nor the count.
        _world.Seconds(2.0);
        Assert.True(_world.Find("2").ActiveSelf);
        Assert.False(_world.Find("1").ActiveSelf);
        var wrongs = Count("KVRM_Level_ClickWrong");
        _world.Tap(_world.Root.root!.SceneObject);
        Assert.Equal(LevelState.StepCorrect, CurrentLevelState);
        Assert.Equal(wrongs, Count("KVRM_Level_ClickWrong"));

        _world.Until(() => CurrentLevelState == LevelState.QuestionPending, "stage 2");
        Assert.Equal((2, 1, 1), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelMaxStep));
        Assert.True(_world.Find("2/s2-q1-step1").ActiveSelf);
    }

    [Fact]
    public void Skipping_stages_finishes_the_level_completes_it_unlocks_the_next_and_reports_play_time_in_minutes()
    {
        _world.Play(1);
        // 90 seconds are 1.5 minutes, the lower bound below. The upper bound, 1.75, leaves 15
        // seconds for the skips and transitions that also count as play.
        _world.Seconds(90);

        SkipStage();
        _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2 after the skip");
        // A skipped question is reported under the same event name as an answered one.
        Assert.Equal(1, Count("KVRM_Level_Question_fx1_1_1"));
        SkipStage();
        _world.Until(() => CurrentLevelState == LevelState.Finish, "the finish");

        Assert.True(_world.Level(1).Completed);
        Assert.True(_world.Level(2).Unlocked);
        var time = _world.Events.Single(e => e.Name == "KVRM_Level_LvTime_fx1");
        // IsType demands exactly a float; a double or an int of the same value fails.
        var minutes = Assert.IsType<float>(time.Parameters!["duration"]);
        Assert.InRange(minutes, 1.5f, 1.75f);
        Assert.Equal(1, Count("KVRM-Levelact_Complete"));
    }

    [Fact]
    public void Replaying_a_level_with_nothing_to_collect_starts_it_again_without_a_charge_and_reports_continue_once()
    {
        _world.Play(1);
        SkipStage();
        _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2");
        SkipStage();
        _world.Until(() => CurrentLevelState == LevelState.Finish, "the finish");
        // Read after the first entry was charged, so any change by the end would come from a
        // replay.
        var stamina = _world.Stamina;
        var finished = _world.Root;

        ReplayLevel();
        Assert.Contains(CurrentLevelState, new[] { LevelState.EnteringScene, LevelState.WaitForInstantiate });
        // The finished scene may still be the instance at first, so the test waits for a different
        // one before it looks at the stage and skips on.
        _world.Until(() => LevelRootScript.Instance is { } again && again != finished, "a new level scene");
        _world.Until(() => CurrentLevelState == LevelState.QuestionPending && CurrentLevelStage == 1, "the level again");
        SkipStage();
        _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2 again");
        SkipStage();
        _world.Until(() => CurrentLevelState == LevelState.Finish, "the second finish");
        // A second replay, to show that the Continue event is sent for the first one only and that
        // the start event is not repeated.
        ReplayLevel();
        _world.Until(() => CurrentLevelState == LevelState.QuestionPending && CurrentLevelStage == 1, "the third start");

        Assert.Equal(stamina, _world.Stamina);
        Assert.Equal(1, Count("KVRM-Levelact_Continue"));
        Assert.Equal(1, Count("KVRM-Levelact_start"));
    }

    [Fact]
    public void Going_to_the_next_level_works_from_a_finished_level_only_and_charges_its_first_entry()
    {
        // Played as an ordinary level: the finished tutorial level leads to the level selection instead.
        _world.Config.SkipTutorial = true;
        _world.Play(1);
        // The level is still in play, so this call must leave it as the current one.
        ToNextLevel();
        Assert.Equal(_world.Level(1), CurrentLevel);

        SkipStage();
        _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2");
        SkipStage();
        _world.Until(() => CurrentLevelState == LevelState.Finish, "the finish");
        Assert.True(HasNextLevel());
        Assert.False(NextLevelPlayed());
        var stamina = _world.Stamina;

        ToNextLevel();
        // Waits for the scene's own level too, because the current level could change before the
        // new scene stands.
        _world.Until(() => CurrentLevel == _world.Level(2) && CurrentLevelState == LevelState.QuestionPending && LevelRootScript.Instance?.currentLevel == _world.Level(2), "the next level");
        Assert.Equal(stamina - _world.Config.LevelStaminaCost, _world.Stamina);
        Assert.Equal(1, Count("KVRM-Levelact_Next"));
        // Asked again from fx2, this is about fx3, which exists and has not been played.
        Assert.True(HasNextLevel());
        Assert.False(NextLevelPlayed());
        Assert.Equal("fx2", LastEnterLevel);
    }

    [Fact]
    public void A_tip_points_at_the_obstacle_in_the_way_and_in_tip_showing_the_main_area_counts_nothing()
    {
        // Filled by the hook below with the place the video was asked for, which is also the key
        // of its reward callback.
        var place = string.Empty;
        Func<bool> ready = () => true;
        Action<string> show = p => place = p;
        // The variables are kept for the finally block, which needs the same delegates to unhook
        // them even when an assertion throws.
        AdvertismentManager.RVReadyFunc += ready;
        AdvertismentManager.ShowRVAction += show;
        try
        {
            _world.Play(1);
            SkipStage();
            _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2");

            TipButtonClick();
            Assert.Equal("LevelTip", place);
            AdvertismentManager.rvRewardCallbackDic[place]!();
            _world.Until(() => CurrentLevelState == LevelState.TipShowing, "the tip");

            // The spot is blocked, so the target is the rock in the always shown layer 0, not the
            // spot in layer 2.
            Assert.Same(_world.Find("0/rock").Transform, tipTarget);
            Assert.Equal(1, Count("KVRM_Reward_LevelTip"));
            var tipEvent = _world.Events.Single(e => e.Name == "KVRM_Reward_LevelTip");
            Assert.Equal(AnalyticsEvents.QuestionId(CurrentLevel!.ID, 2, CurrentLevelQuestion), tipEvent.Parameters![AnalyticsEvents.QuestionKey]);
            Assert.True(_world.Root.TipEffect!.isShowing);
            // The same tap on the picture that counts as wrong while a question is pending is
            // ignored while the tip shows.
            _world.Tap(_world.Root.root!.SceneObject);
            Assert.Equal(LevelState.TipShowing, CurrentLevelState);
            Assert.Equal(0, Count("KVRM_Level_ClickWrong"));

            TipButtonClick();
            Assert.Single(AdvertismentManager.rvRewardCallbackDic);
        }
        finally
        {
            AdvertismentManager.RVReadyFunc -= ready;
            AdvertismentManager.ShowRVAction -= show;
        }
    }

    [Fact]
    public void A_tip_on_a_free_spot_focuses_it_and_tapping_it_answers_it()
    {
        Func<bool> ready = () => true;
        Action<string> show = _ => { };
        AdvertismentManager.RVReadyFunc += ready;
        AdvertismentManager.ShowRVAction += show;
        try
        {
            _world.Play(1);
            TipButtonClick();
            // The click alone changes nothing in the level; the tip starts only after the reward
            // callback has run.
            Assert.Equal(LevelState.QuestionPending, CurrentLevelState);
            AdvertismentManager.rvRewardCallbackDic["LevelTip"]!();
            _world.Until(() => CurrentLevelState == LevelState.TipShowing, "the tip");

            var spot = _world.Find("1/s1-q1-step1");
            Assert.Same(spot.Transform, tipTarget);
            // The view has zoomed in on the spot: with a home scale of 0.4 the picture must now be
            // above 0.6.
            Assert.True(_world.Picture.LocalScale.X > LevelRootScript.MainScale.X * 1.5f);
            // Answering works straight from the tip: the step counts, and the effect goes with it.
            _world.Answer("1/s1-q1-step1");
            Assert.Equal(1, CurrentLevelStep);
            Assert.False(_world.Root.TipEffect!.isShowing);
        }
        finally
        {
            AdvertismentManager.RVReadyFunc -= ready;
            AdvertismentManager.ShowRVAction -= show;
        }
    }
}
