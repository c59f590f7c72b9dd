/*
 * Plays the level lv03 through both of its stages in a started game and watches the hand-over from
 * the last question to the finish. ToQuestions steps the world until a stage asks its questions,
 * and SkipStage then ends that stage. After the second skip the finish animation must run while
 * the level state and the loading panel stay unchanged. Finish, white panel and finish panel
 * follow it in that order.
 */
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Timeline;
using Tessamoor.Game.Level;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.App.Tests.Content;

/// <summary>A shipped level's imported finish animation, in the real game: it plays before the white fade, and the level waits for it.</summary>
public sealed class FinishAnimationFlowTests
{
    /// <summary>
    /// The condition does work on every poll: it fails on a logged exception, clicks a waiting
    /// dialogue on, and then tests for the stage and its question state.
    /// </summary>
    private static void ToQuestions(StartupWorld world, int stage) => world.Until(() =>
    {
        // Fails with the full text of the logged exception, which says more than a wait that never
        // ended.
        if (world.Log.Entries.FirstOrDefault(e => e.Exception is not null) is { Exception: { } failure })
        {
            Assert.Fail(failure.ToString());
        }

        if (LevelManager.CurrentLevelState is LevelManager.LevelState.TalkPending)
        {
            // A dialogue stays pending until it is clicked, so without this the questions would
            // not be reached.
            LevelManager.DialogueClick();
        }

        return LevelManager.CurrentLevelStage == stage && LevelManager.CurrentLevelState == LevelManager.LevelState.QuestionPending;
    }, $"the questions of stage {stage}");

    [Fact]
    public async Task The_finish_animation_plays_to_its_end_before_the_level_finishes_and_fades_to_white()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        using var opening = new LevelOpening("lv03");
        world.ToReadyStartScreen();
        world.Until(() => LevelOpening.LevelShown, "lv03 shown");
        var anim = LevelManager.finishAnim;
        Assert.NotNull(anim);
        Assert.Equal("FinishAnim", anim.SceneObject.Name);
        Assert.Equal(TimelinePlayState.Stopped, anim.State);
        var sparkle = anim.Transform.Find("sparkle")!.SceneObject;

        ToQuestions(world, 1);
        LevelManager.SkipStage();
        ToQuestions(world, 2);
        LevelManager.SkipStage();
        world.Until(() => anim.State == TimelinePlayState.Playing, "the finish animation playing");

        // The level is held while the animation runs: no finish yet, no fade.
        var sparkleSeen = false;
        // Stops 0.1 seconds short of the end: an animation of 2 seconds is checked for 1.9. The
        // loop steps before it checks, so the last step may pass this time, and the margin keeps
        // that step ahead of the finish.
        var end = world.Host.Clock.UnscaledTime + anim.Duration - 0.1;
        while (world.Host.Clock.UnscaledTime < end)
        {
            world.Step();
            // The sparkle need not be on for the whole animation, so one step with it active is
            // enough.
            sparkleSeen |= sparkle.ActiveInHierarchy;
            Assert.NotEqual(LevelManager.LevelState.Finish, LevelManager.CurrentLevelState);
            Assert.False(CustomLoadingPanelScript.Instance!.SceneObject.ActiveSelf);
        }

        Assert.True(sparkleSeen);
        world.Until(() => LevelManager.CurrentLevelState == LevelManager.LevelState.Finish, "the finish");

        Assert.Equal(TimelinePlayState.Stopped, anim.State);
        Assert.False(sparkle.ActiveSelf);
        var loading = CustomLoadingPanelScript.Instance!;
        Assert.True(loading.SceneObject.ActiveSelf);
        Assert.Equal(new Color(1, 1, 1, 1), loading.img!.Color);
        world.Until(() => LevelFinishPanelScript.Instance is { SceneObject.ActiveSelf: true }, "the finish panel");
    }
}
