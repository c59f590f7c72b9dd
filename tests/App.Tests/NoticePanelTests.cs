using Tessamoor.Contracts.Analytics;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Ads.StandIn;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Stats;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.App.Tests;

public sealed class NoticePanelTests
{
    private const int StaminaVariant = 1;

    // A delay unlike the asset's, so that the panel is seen to read the loaded configuration.
    private const string Configuration = """{ "default": { "wrong": 3, "wrongfunction": true, "fcm": false, "rewarddelay": 2 } }""";

    [Fact]
    public async Task The_close_button_stays_hidden_for_the_configured_delay_after_every_opening()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(Configuration));
        world.ToReadyStartScreen();
        var notice = world.Panel<NoticePanelScript>();
        var close = notice.closeButton!.SceneObject;
        Assert.Equal(2f, world.Manager.GameConfig!.StaminaPanelCloseButtonShowingDelay);

        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant);
        Assert.True(world.Shown(notice.SceneObject));
        Assert.False(world.Shown(close));
        world.Seconds(1.8);
        Assert.False(world.Shown(close));
        world.Seconds(0.4);
        Assert.True(world.Shown(close));

        world.Tap(notice.closeButton);
        world.Seconds(0.5);
        Assert.False(world.Shown(notice.SceneObject));

        // Reopened, then closed and opened again before its delay ran out: each opening starts the wait anew.
        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant);
        world.Seconds(1.5);
        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: true);
        world.Seconds(0.4);
        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant);
        world.Seconds(1.5);
        Assert.True(world.Shown(notice.SceneObject));
        Assert.False(world.Shown(close));
        world.Seconds(0.7);
        Assert.True(world.Shown(close));
    }

    [Fact]
    public async Task A_watched_stamina_video_adds_the_reward_even_without_a_caller_callback_and_keeps_it_across_runs()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(Configuration));
        GameSettings.Current = GameSettings.Current with { AdsStandIn = new StandInAdSettings { LoadDelay = TimeSpan.Zero, VideoSeconds = 2f } };
        var events = world.RecordEvents();
        world.ToReadyStartScreen();
        var notice = world.Panel<NoticePanelScript>();
        world.Until(() => AdvertismentManager.RVReady, "a loaded video");
        var reward = world.Manager.GameConfig!.AdStaminaRewardCount;
        var before = StatsManager.GetIntStatsCount(StatsType.Stamina);

        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant);
        world.Seconds(0.5);
        world.Tap(notice.staminaAdButton!);
        var video = world.Playing();
        world.Seconds(2.5);
        world.Until(() => video.Rewarded, "the video's reward");
        Assert.Equal(before, StatsManager.GetIntStatsCount(StatsType.Stamina));
        world.Tap(video.CloseButton);
        world.Until(() => StatsManager.GetIntStatsCount(StatsType.Stamina) != before, "the stamina reward");

        Assert.Equal(before + reward, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Contains((AnalyticsBackends.Custom, AnalyticsEvents.RewardStrength), events);
        world.Seconds(1);
        Assert.Equal(before + reward, StatsManager.GetIntStatsCount(StatsType.Stamina));

        world.NewRun();
        world.Until(() => world.ReadySignShown, "the ready sign on the second run");
        Assert.Equal(before + reward, StatsManager.GetIntStatsCount(StatsType.Stamina));
    }

    [Fact]
    public async Task A_stamina_video_runs_the_caller_callback_once_and_a_video_closed_early_gives_nothing()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(Configuration));
        GameSettings.Current = GameSettings.Current with { AdsStandIn = new StandInAdSettings { LoadDelay = TimeSpan.Zero, VideoSeconds = 2f } };
        world.ToReadyStartScreen();
        var notice = world.Panel<NoticePanelScript>();
        world.Until(() => AdvertismentManager.RVReady, "a loaded video");
        var before = StatsManager.GetIntStatsCount(StatsType.Stamina);
        var callbacks = 0;

        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant, () => callbacks++);
        world.Seconds(0.5);
        world.Tap(notice.staminaAdButton!);
        var skipped = world.Playing();
        world.Seconds(0.5);
        world.Tap(skipped.SkipButton);
        world.Until(() => ATRewardedVideo.Playing is null && AdvertismentManager.RVReady, "the next video after the skip");
        world.Seconds(3);
        Assert.Equal((before, 0), (StatsManager.GetIntStatsCount(StatsType.Stamina), callbacks));
        Assert.True(world.Shown(notice.SceneObject));

        world.Tap(notice.staminaAdButton!);
        var watched = world.Playing();
        world.Seconds(2.5);
        world.Until(() => watched.Rewarded, "the video's reward");
        world.Tap(watched.CloseButton);
        world.Until(() => callbacks > 0, "the caller's callback");
        world.Seconds(1);

        Assert.Equal((before + world.Manager.GameConfig!.AdStaminaRewardCount, 1), (StatsManager.GetIntStatsCount(StatsType.Stamina), callbacks));
    }
}

internal static class VideoWorld
{
    public static RewardedVideoOverlay Playing(this StartupWorld world)
    {
        world.Until(() => ATRewardedVideo.Playing is not null, "the video on screen");
        return ATRewardedVideo.Playing!;
    }
}
