/*
 * Plays fixture levels from the tap on a point to the finish panel and beyond, checking the
 * level's stage, question, feature and state after each move. xUnit builds a new instance for each
 * test case, so each one starts in its own LevelWorld, while the ad hooks are static and have to
 * be put on and taken off around it. The state read by the assertions comes from LevelManager's
 * static members, imported by name. A tap or a skip takes effect over several steps of the loop,
 * so the helpers wait for a state before the next move, and a test that moves on sooner does so on
 * purpose.
 */
using Tessamoor.Game.Assets;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.UI.Panels;
using static Tessamoor.Game.Level.LevelManager;

namespace Tessamoor.Game.Tests.Level;

/// <summary>
/// Fixture level fx3: two features (the first holds a collectible, the second the first spot of stage 2), a
/// collectible in the main scene, a spot behind an obstacle that an action point removes, and an action point that
/// switches a lamp off. fx4 follows it.
/// </summary>
public sealed class LevelFlowTests : IDisposable
{
    private readonly LevelWorld _world = new();
    /// <summary>
    /// Kept in fields because a delegate is removed only by an equal one: the same lambda written
    /// again in Dispose would take nothing off.
    /// </summary>
    private readonly Func<bool> _videoReady = () => true;
    private readonly Action<string> _videoShown = _ => { };

    public LevelFlowTests()
    {
        // A video counts as ready from the start and showing it does nothing, so the test itself
        // decides when the reward is paid, in Tip.
        AdvertismentManager.RVReadyFunc += _videoReady;
        AdvertismentManager.ShowRVAction += _videoShown;
    }

    public void Dispose()
    {
        // The hooks are static and outlive this instance; they come off before the world they
        // served is disposed.
        AdvertismentManager.RVReadyFunc -= _videoReady;
        AdvertismentManager.ShowRVAction -= _videoShown;
        AdvertismentManager.Init();
        _world.Dispose();
    }

    private static CollectionInfo Collection(string id) => CollectionInfoManager.GetCollection(id)!;

    private LevelFinishPanelScript Panel => LevelFinishPanelScript.Instance!;

    /// <summary>
    /// Counts exact names over the whole life of the world, so an expected 1 also says that the
    /// event was not sent earlier in the test.
    /// </summary>
    private int Count(string eventName) => _world.EventNames.Count(n => n == eventName);

    /// <summary>
    /// Finishing a level is what unlocks the one after it, and these tests have not finished fx2,
    /// so fx3 is unlocked by hand.
    /// </summary>
    private void PlayFeatureLevel()
    {
        _world.Level(3).Unlock();
        _world.Play(3);
    }

    /// <summary>
    /// One step answers all of fx3's stage 1. The wait asks for the pending question as well as the
    /// stage number, because taps made during the transition are not judged.
    /// </summary>
    private void ToStage2()
    {
        _world.Answer("1/s1-q1-step1");
        _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2");
    }

    /// <summary>
    /// The index in the point's name is the one CurrentFeatureIndex takes: tapping feat-2 gives 2,
    /// and -1 means that no feature is open. It needs stage 2, since a feature point is a wrong tap
    /// in stage 1.
    /// </summary>
    private void OpenFeature(int index)
    {
        _world.Tap($"0/feat-{index}");
        _world.Until(() => CurrentFeatureIndex == index && CurrentLevelState == LevelState.QuestionPending, $"feature {index} open");
    }

    /// <summary>Asks for a tip and watches the video to its reward.</summary>
    private void Tip()
    {
        // The click files a reward callback under the tip's place, and calling it stands for a
        // video watched to the end. The tip appears some steps later, hence the wait.
        TipButtonClick();
        AdvertismentManager.rvRewardCallbackDic[LevelTipPlace]!();
        _world.Until(() => CurrentLevelState == LevelState.TipShowing, "the tip");
    }

    /// <summary>
    /// Needs a stage in which collectibles can be taken. Both conditions matter: the point is gone,
    /// and the level judges taps again.
    /// </summary>
    private void Collect(SceneObject point)
    {
        _world.Tap(point);
        _world.Until(() => !point.ActiveSelf && CurrentLevelState == LevelState.QuestionPending, $"{point.Name} collected");
    }

    /// <summary>
    /// Call it from the last stage, as it skips just one. The state reaches Finish before the panel
    /// can be used, so the wait also covers the panel and the loading cover; a loading panel that
    /// does not exist gives null, which is not false, and keeps the wait going.
    /// </summary>
    private void FinishBySkipping()
    {
        SkipStage();
        _world.Until(() => CurrentLevelState == LevelState.Finish && Panel.SceneObject.ActiveSelf && CustomLoadingPanelScript.Instance?.SceneObject.ActiveSelf == false, "the finish panel uncovered");
    }

    /// <summary>
    /// Searches inactive children too, and Single throws if the button is missing or its name
    /// occurs twice.
    /// </summary>
    private void Continue() => _world.TapUi(Panel.GetComponentsInChildren<Transform>(true).Single(t => t.SceneObject.Name == "ContinueButton"));

    [Theory]
    [InlineData("0/col-a")]
    [InlineData("0/feat-1")]
    public void In_stage_1_a_collectible_or_a_feature_point_is_a_wrong_tap_that_collects_and_opens_nothing(string path)
    {
        PlayFeatureLevel();

        _world.Tap(path);

        Assert.Equal(LevelState.WrongClick, CurrentLevelState);
        Assert.Equal(1, Count("KVRM_Level_ClickWrong"));
        Assert.False(Collection("FX00A").Collected);
        Assert.True(_world.Find("0/col-a").ActiveSelf);
        Assert.Equal(-1, CurrentFeatureIndex);
        // Just past the two seconds for which a wrong tap holds up judging.
        _world.Seconds(2.1);
        Assert.Equal(LevelState.QuestionPending, CurrentLevelState);
    }

    /// <summary>
    /// The first spot of stage 2 lies in feature 2 while feature 1 is open, so the tip cannot mark
    /// the spot itself. It marks feat-2 in the main scene, and opening that feature ends the tip.
    /// </summary>
    [Fact]
    public void A_tip_for_a_spot_in_a_closed_feature_closes_the_open_one_and_marks_the_point_that_opens_it()
    {
        PlayFeatureLevel();
        ToStage2();
        OpenFeature(1);

        Tip();

        Assert.Equal(-1, CurrentFeatureIndex);
        Assert.False(_world.InFeature("feature-1").ActiveSelf);
        Assert.Same(_world.Find("0/feat-2").Transform, tipTarget);
        Assert.True(_world.Root.TipEffect!.isShowing);

        OpenFeature(2);
        Assert.False(_world.Root.TipEffect.isShowing);
        _world.Tap(_world.InFeature("feature-2/s2-q1-step1"));
        _world.Until(() => CurrentLevelQuestion == 2 && CurrentLevelState == LevelState.QuestionPending, "question 2");
        Assert.Equal(-1, CurrentFeatureIndex);
        // The name ends in level, stage and question: the first question of stage 2 was answered.
        Assert.Equal(1, Count("KVRM_Level_Question_fx3_2_1"));
    }

    [Fact]
    public void A_tip_behind_an_obstacle_marks_the_obstacle_and_once_an_action_point_removed_it_the_spot()
    {
        PlayFeatureLevel();
        ToStage2();
        OpenFeature(2);
        _world.Tap(_world.InFeature("feature-2/s2-q1-step1"));
        _world.Until(() => CurrentLevelQuestion == 2 && CurrentLevelState == LevelState.QuestionPending, "question 2");

        // Question 2's spot is still blocked here, so this first tip leads to the box; the same
        // request after its removal leads to the spot.
        Tip();
        var obstacle = _world.Find("2/act-box");
        Assert.Same(obstacle.Transform, tipTarget);

        _world.Tap(obstacle);
        _world.Until(() => !obstacle.ActiveSelf && CurrentLevelState == LevelState.QuestionPending, "the obstacle removed");
        Assert.False(_world.Root.TipEffect!.isShowing);

        Tip();
        Assert.Same(_world.Find("2/s2-q2-step1").Transform, tipTarget);
        _world.Tap("2/s2-q2-step1");
        _world.Until(() => CurrentLevelState == LevelState.Finish, "the finish");
    }

    /// <summary>
    /// fx2 is followed by fx3, so the next-level button shows; fx4 is the last, so the story text
    /// shows in its place. Just one of the two is active in either case.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void The_finish_panel_offers_the_next_level_while_there_is_one_and_after_the_last_says_the_story_is_complete(int index, bool hasNext)
    {
        _world.Level(index).Unlock();
        _world.Play(index);
        SkipStage();
        _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2");
        FinishBySkipping();

        Assert.Equal(hasNext, Panel.nextLevelButtonGo!.ActiveSelf);
        Assert.Equal(!hasNext, Panel.storyCompleteText!.ActiveSelf);
        Assert.True(Panel.backButton!.SceneObject.ActiveInHierarchy);
        Assert.True(CanLeaveLevel);
    }

    [Fact]
    public void A_second_stage_with_no_questions_met_in_play_finishes_the_level_after_stage_1()
    {
        _world.Level(2).Unlock();
        _world.Play(2);
        // Emptied while stage 1 is in play, so that the lack is met only when stage 1 ends. The
        // level must then finish with a warning instead of waiting for a question that never
        // comes.
        questionPointsSet.RemoveWhere(p => p.TargetStage == 2);

        _world.Answer("1/s1-q1-step1");
        _world.Answer("1/s1-q1-step2");
        _world.Tap("1/s1-q2-step1");
        _world.Until(() => CurrentLevelState == LevelState.Finish, "the finish");

        Assert.True(_world.Level(2).Completed);
        Assert.Contains(_world.Log.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("Stage 2 of fx2 has no questions", StringComparison.Ordinal));
    }

    [Fact]
    public void Continuing_with_a_collectible_missing_returns_to_the_finished_scene_whose_action_points_still_work()
    {
        PlayFeatureLevel();
        ToStage2();
        Collect(_world.Find("0/col-a"));
        FinishBySkipping();
        // An empty result passes; any flow node found in the picture fails with its name, since it
        // would run beside the scene's own.
        Assert.All(Panel.levelRoot!.GetComponentsInChildren<NodeController>(true), c => Assert.Fail($"the picture runs {c.SceneObject.Name}'s flow"));
        Assert.Equal(1, Panel.levelRoot.ChildCount);

        Continue();
        _world.Until(() => CurrentLevelState == LevelState.QuestionPending, "the finished scene");

        // One past fx3's two stages: the finished scene is open for collecting, with no question
        // point left active.
        Assert.Equal(3, CurrentLevelStage);
        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.Equal(1, Count("KVRM-Levelact_Continue"));
        Assert.DoesNotContain(_world.Root.main!.GetComponentsInChildren<LevelQuestionPoint>(true), p => p.SceneObject.ActiveSelf);
        _world.Until(() => NextLevelButtonScript.Instance?.SceneObject.ActiveSelf == true, "the next-level button");

        // The picture on the panel was built from the same template and node assets as the scene.
        var lamp = _world.Find("0/lamp");
        _world.Tap("2/act-lamp");
        _world.Until(() => !lamp.ActiveSelf && CurrentLevelState == LevelState.QuestionPending, "the lamp switched off");

        _world.TapUi(NextLevelButtonScript.Instance!.GetComponentInChildren<Engine.UI.Button>()!);
        _world.Until(() => CurrentLevel == _world.Level(4) && CurrentLevelState == LevelState.QuestionPending, "the next level");
        // fx4 is the last level, so asking for a next one leaves its state alone.
        Assert.False(HasNextLevel());
        ToNextLevel();
        Assert.Equal(LevelState.QuestionPending, CurrentLevelState);
    }

    [Fact]
    public void Replaying_with_every_collectible_found_starts_the_level_again_and_the_found_ones_stay_gone()
    {
        PlayFeatureLevel();
        ToStage2();
        Collect(_world.Find("0/col-a"));
        OpenFeature(1);
        Collect(_world.InFeature("feature-1/col-b"));
        FinishBySkipping();
        // Kept to tell the rebuilt scene from this one, which already satisfies a plain check for
        // an instance. Stamina is read here too, so the comparison at the end covers the replay
        // alone.
        var finished = _world.Root;
        var stamina = _world.Stamina;

        Continue();
        _world.Until(() => LevelRootScript.Instance is { } again && again != finished && CurrentLevelState == LevelState.QuestionPending, "the level again");

        Assert.Equal((1, 1, 0), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep));
        Assert.True(Collection("FX00A").Collected && Collection("FX00B").Collected);
        Assert.False(_world.Find("0/col-a").ActiveSelf);
        Assert.False(_world.InFeature("feature-1/col-b").ActiveSelf);
        Assert.Equal(stamina, _world.Stamina);
    }

    [Fact]
    public void Taps_during_the_fade_into_a_level_and_during_the_fade_to_its_finish_judge_nothing()
    {
        // Entered directly because the test has to tap during the fade. No level point can be
        // aimed at yet, so the pointer taps where the camera looks.
        EnterLevel(_world.Level(1));
        _world.Seconds(1);
        _world.Pointer.Tap(_world.ScreenOf(Engine.Rendering.Camera.Main!.Transform.Position));
        _world.Until(() => CurrentLevelState == LevelState.QuestionPending && LevelRootScript.Instance?.main is not null, "the level");

        SkipStage();
        _world.Until(() => CurrentLevelStage == 2 && CurrentLevelState == LevelState.QuestionPending, "stage 2");
        SkipStage();
        // Waits for the state alone: the panel is not required yet, so the next two taps, one on
        // the picture and one on a stage 2 spot, come before the wait for it.
        _world.Until(() => CurrentLevelState == LevelState.Finish, "the finish");
        _world.Tap(_world.Root.root!.SceneObject);
        _world.Tap("2/s2-q1-step1");
        _world.Until(() => Panel.SceneObject.ActiveSelf, "the finish panel");

        Assert.Equal(0, Count("KVRM_Level_ClickWrong"));
        Assert.Equal(0, Count("KVRM_Level_ClickRight"));
        Assert.Equal(LevelState.Finish, CurrentLevelState);
    }
}
