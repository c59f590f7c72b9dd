/*
 * Plays the real game inside the test process, either through an Autoplayer driven by
 * AutoplayRun.Play or through a LevelOpening that acts while the world's frames run. Each test
 * starts its own StartupWorld, brings it to the ready start screen, and then checks both the
 * returned result and the game's static state, such as LevelManager and StatsManager. Because that
 * state is static, the checks must come while the world is still alive.
 */
using Tessamoor.Contracts.Analytics;
using Tessamoor.App.Autoplay;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Services.Ads.StandIn;
using Tessamoor.Game.Stats;

namespace Tessamoor.App.Tests.Autoplay;

/// <summary>The bot and <c>--level</c> inside the test process, on the real game with the real services on loopback.</summary>
public sealed class AutoplayInGameTests
{
    [Fact]
    public async Task With_too_little_stamina_the_bot_watches_the_stamina_video_and_then_plays_the_level()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        GameSettings.Current = GameSettings.Current with { AdsStandIn = new StandInAdSettings { LoadDelay = TimeSpan.Zero, VideoSeconds = 2f } };
        world.ToReadyStartScreen();
        var cost = world.Manager.GameConfig!.LevelStaminaCost;
        var reward = world.Manager.GameConfig.AdStaminaRewardCount;
        // One short of the price, so lv01 can't be entered until the video's reward has been
        // added.
        StatsManager.SetIntStatsValue(StatsType.Stamina, cost - 1);
        // Recording begins after start-up, so only events from the bot's play are counted below.
        var events = world.RecordEvents();

        using var bot = new Autoplayer(new AutoplayTarget("lv01"));
        var report = AutoplayRun.Play(world.Host.Loop, bot);

        var level = Assert.Single(report.Levels);
        Assert.True(level.Passed, level.Line());
        Assert.Single(events, e => e.Name == AnalyticsEvents.RewardStrength);
        // The video must pay once and the level charge once. With a cost of 1 the count starts at
        // 0, rises to the reward, and ends at the reward minus 1.
        Assert.Equal(cost - 1 + reward - cost, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.True(LevelManager.Levels[0].Completed);
    }

    [Fact]
    public async Task The_finish_panels_next_level_control_leads_into_the_next_level_with_its_own_panel_dialogue_and_top_bar()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();

        // lv02 is locked on a first run, so the bot plays lv01 and moves on through its finish panel.
        using var bot = new Autoplayer(new AutoplayTarget("lv02"));
        var report = AutoplayRun.Play(world.Host.Loop, bot);

        Assert.Equal(["lv01", "lv02"], report.Levels.Select(l => l.Level));
        Assert.StartsWith("Autoplay of lv02: lv01 is played first to reach it", bot.Plan, StringComparison.Ordinal);
        Assert.All(report.Levels, l => Assert.True(l.Passed, l.Line()));
        // One instance of each means lv01's panel, root, dialogue and top bar are gone; a leftover
        // from the first level would make two and fail Assert.Single.
        var panel = Assert.Single(BotEyes.FindAll<LevelFinishPanelScript>());
        Assert.Equal("lv02", panel.level!.ID);
        Assert.Equal(1, panel.levelRoot!.ChildCount);
        Assert.Single(BotEyes.FindAll<LevelRootScript>());
        Assert.Single(BotEyes.FindAll<DialogueRootScript>());
        Assert.Single(BotEyes.FindAll<LevelTopUIScript>());
        Assert.False(world.Shown(NextLevelButtonScript.Instance?.SceneObject));
    }

    [Fact]
    public async Task The_level_option_opens_the_named_level_after_start_up_even_when_it_is_locked()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        // The opening is created before the start screen is reached and does its work as the
        // frames run; the test itself never taps the start panel.
        using var opening = new LevelOpening("lv03");
        world.ToReadyStartScreen();

        world.Until(() => LevelOpening.LevelShown, "lv03 shown");

        Assert.Null(opening.Failure);
        Assert.Equal("lv03", LevelManager.CurrentLevel!.ID);
        // lv03 starts out locked on a first run, so the opening itself must have unlocked it.
        Assert.True(LevelManager.CurrentLevel.Unlocked);
        Assert.Equal(1, LevelManager.CurrentLevelStage);
        Assert.False(world.Shown(world.Manager._startPanelInfo.PanelRoot?.SceneObject));
    }

    [Fact]
    public async Task The_level_option_with_an_unknown_level_fails_and_names_the_levels_there_are()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        using var opening = new LevelOpening("lv77");
        world.ToReadyStartScreen();

        // The failure appears only after some frames, so the test waits for it instead of reading
        // it straight after start-up.
        world.Until(() => opening.Failure is not null, "the failure");

        // The list grows with the content, so it is read from the shipped levels rather than written out.
        var shipped = LevelManager.Levels.Select(l => l.ID).ToList();
        Assert.Contains("lv01", shipped);
        Assert.Equal($"--level lv77: there is no such level; the levels are {string.Join(", ", shipped)}.", opening.Failure);
        Assert.Null(LevelManager.CurrentLevel);
    }
}
