using Tessamoor.App.Autoplay;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.App.Tests.Autoplay;

/// <summary>The guided first level played by the bot through the overlay, then the game started again.</summary>
public sealed class AutoplayTutorialTests
{
    private static readonly string[] GuidedSteps =
    [
        "UCBZH5GukkCx82IWzBc/eg", "1eGze3Muf0io6XRMPMvPQ", "0lQ2x2boHEa/eVvwkjbNDw", "VdCRCvpKaUyfw0vIWVs1g",
        "F39Iboni3kujln4LBbIpwQ", "Hd4nWq8sTz2kLm6PvR0yXg", "GFvFNAoeZUigMzyPybjEDQ", "rgcqQzRoUCIxtEZnXSWMQ",
        "fiyjkmWQOkOK3nrf32Auug", "Jq2mT8wZkE6rX1bVn4sPdA", "1bXQAHbIBkSjLS64W0szSw", "a66dj/zRjEeEDzf2T9aFrA",
        "RHmsesQ4h0iGsjNaNcFpCg",
    ];

    [Fact]
    public async Task A_new_player_is_walked_through_every_step_leaves_for_the_level_selection_and_is_not_guided_again()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();

        using (var bot = new Autoplayer(new AutoplayTarget("lv01")))
        {
            var report = AutoplayRun.Play(world.Host.Loop, bot);
            var level = Assert.Single(report.Levels);
            Assert.True(level.Passed, level.Line());
            Assert.Equal(GuidedSteps, level.TutorialSteps);
            Assert.Equal(0, level.WrongTaps);
        }

        // The finish panel's next control leads to the map of levels, not straight into the next level.
        var panel = LevelFinishPanelScript.Instance!;
        world.Seconds(2);
        world.Tap(panel.nextLevelButtonGo!.GetComponentInChildren<Engine.UI.Button>()!);
        world.Until(() => SceneInfoManager.CurrentScene == SceneInfoManager.Instance!.LevelSelectionScene, "the level selection");
        Assert.True(LevelManager.Levels[1].Unlocked);
        Assert.All(GuidedSteps, id => Assert.True(TutorialManager.IsPassed(id), id));

        // A second start: the tap goes to the level selection, and replaying the first level shows no overlay.
        world.NewRun();
        world.Until(() => world.ReadySignShown, "the ready sign on the second run");
        world.Tap(world.Manager._startPanelInfo.PanelRoot!);
        world.Until(() => SceneInfoManager.CurrentScene == SceneInfoManager.Instance!.LevelSelectionScene, "the level selection on the second run");
        LevelManager.EnterLevel(LevelManager.Levels[0]);
        world.Until(() => LevelManager.CurrentLevelState == LevelManager.LevelState.TalkPending, "the first level's dialogue");
        world.Seconds(3);
        Assert.NotNull(TutorialManager.Instance);
        Assert.False(TutorialManager.TutorialShowing);
        Assert.Null(TutorialManager.Instance!.CurrentStep);
    }
}
