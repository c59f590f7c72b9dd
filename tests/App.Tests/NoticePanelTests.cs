using Tessamoor.Game.Mls;
using Tessamoor.Engine.UI;
using System.Globalization;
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
    /// <summary>
    /// Travels as the integer of the opening message; the closing message is sent without it.
    /// </summary>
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
        // The rewarddelay of 2 must have arrived as two seconds, because the waits below are
        // measured against it.
        Assert.Equal(2f, world.Manager.GameConfig!.StaminaPanelCloseButtonShowingDelay);

        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant);
        Assert.True(world.Shown(notice.SceneObject));
        Assert.False(world.Shown(close));
        // 1.8 seconds end just before the two-second delay, and the 0.4 that follow bring the
        // total to 2.2, just past it.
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
        // A wait left over from the previous opening would end 0.1 seconds after this one (1.5 +
        // 0.4 = 1.9 of 2 seconds), so a button still hidden after 1.5 seconds shows that the old
        // wait was dropped.
        world.Seconds(1.5);
        Assert.True(world.Shown(notice.SceneObject));
        Assert.False(world.Shown(close));
        // 1.5 + 0.7 = 2.2 seconds since the last opening, just past its own delay.
        world.Seconds(0.7);
        Assert.True(world.Shown(close));
    }

    /// <summary>
    /// The place goes into the message as passingString, and decides which cost and which opening
    /// sentence the notice must use.
    /// </summary>
    [Theory]
    [InlineData("EnterLevel")]
    [InlineData("Collection")]
    public async Task The_stamina_notice_says_what_the_action_needs_what_a_video_gives_and_when_the_next_point_comes_back(string place)
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(Configuration));
        world.ToReadyStartScreen();
        var config = world.Manager.GameConfig!;
        // Spends three points first, so that there is a point to come back and a time to show for
        // it.
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -3, "EnterLevel");
        var notice = world.Panel<NoticePanelScript>();

        EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel) { passingInt = StaminaVariant, passingString = place });
        world.Seconds(0.5);

        var info = notice.staminaInfo!.GetComponent<Label>()!.Text;
        var cost = place == "Collection" ? config.CollectionStaminaCost : config.LevelStaminaCost;
        var need = place == "Collection" ? StaminaNoticeText.ShortCollectionMls : StaminaNoticeText.ShortLevelMls;
        // The expected start is built from the same localized text and the configured cost, so
        // neither is fixed here.
        Assert.StartsWith(string.Format(CultureInfo.CurrentCulture, new MLSID(need).ToLocalizeString(), cost), info, StringComparison.Ordinal);
        var recover = System.Text.RegularExpressions.Regex.Escape(new MLSID(StaminaNoticeText.RecoverMls).ToLocalizeString());
        // Regex.Escape turns "{0}" into "\{0}", so the placeholder has to be searched for in its
        // escaped form. The pattern put in its place takes 04 or 05 minutes with any seconds, such
        // as 04:59, since the exact second depends on the time already passed.
        Assert.Matches(recover.Replace(System.Text.RegularExpressions.Regex.Escape("{0}"), @"0[45]:\d\d", StringComparison.Ordinal), info);
        var watch = notice.staminaAdButton!.SceneObject.GetComponentInChildren<Label>()!.Text;
        Assert.Contains(config.AdStaminaRewardCount.ToString(CultureInfo.InvariantCulture), watch, StringComparison.Ordinal);
        Assert.DoesNotContain("{0}", watch, StringComparison.Ordinal);

        // The time left counts down while the notice is open.
        world.Seconds(2.2);
        // The text shows whole seconds, so 2.2 seconds cannot fall within a single displayed
        // value.
        Assert.NotEqual(info, notice.staminaInfo.GetComponent<Label>()!.Text);
    }

    [Fact]
    public async Task A_watched_stamina_video_adds_the_reward_even_without_a_caller_callback_and_keeps_it_across_runs()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(Configuration));
        // Without a load delay the video is soon ready, and its two seconds fit into the 2.5
        // seconds waited after the tap.
        GameSettings.Current = GameSettings.Current with { AdsStandIn = new StandInAdSettings { LoadDelay = TimeSpan.Zero, VideoSeconds = 2f } };
        // Recording starts before the panel is used, so that the reward's event is among those
        // collected.
        var events = world.RecordEvents();
        world.ToReadyStartScreen();
        var notice = world.Panel<NoticePanelScript>();
        world.Until(() => AdvertismentManager.RVReady, "a loaded video");
        var reward = world.Manager.GameConfig!.AdStaminaRewardCount;
        var before = StatsManager.GetIntStatsCount(StatsType.Stamina);

        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant);
        world.Seconds(0.5);

        // The button names what the video gives, from the configuration, not a bare placeholder.
        Assert.Equal($"观看视频，补充{reward}点灯油", notice.staminaAdText!.GetComponent<Tessamoor.Engine.UI.Label>()!.Text);
        world.Tap(notice.staminaAdButton!);
        var video = world.Playing();
        world.Seconds(2.5);
        world.Until(() => video.Rewarded, "the video's reward");
        // Earning the reward does not yet pay it out: the stamina may change only once the video
        // is closed.
        Assert.Equal(before, StatsManager.GetIntStatsCount(StatsType.Stamina));
        world.Tap(video.CloseButton);
        // Waits for any change instead of the right sum, so that a wrong amount fails in the next
        // assertion, which names both numbers.
        world.Until(() => StatsManager.GetIntStatsCount(StatsType.Stamina) != before, "the stamina reward");

        Assert.Equal(before + reward, StatsManager.GetIntStatsCount(StatsType.Stamina));
        Assert.Contains((AnalyticsBackends.Custom, AnalyticsEvents.RewardStrength), events);
        // Leaves time for a second payment, which would raise the total above before + reward.
        world.Seconds(1);
        Assert.Equal(before + reward, StatsManager.GetIntStatsCount(StatsType.Stamina));

        // No callback was given, so the second run can only show the reward if the panel's own
        // path added and saved it.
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

        // The callback travels with the opening message and serves both videos below, so the
        // counter shows which of them ran it.
        PanelWorld.SendPanel(PanelMessageType.NoticePanel, close: false, StaminaVariant, () => callbacks++);
        world.Seconds(0.5);
        world.Tap(notice.staminaAdButton!);
        var skipped = world.Playing();
        world.Seconds(0.5);
        world.Tap(skipped.SkipButton);
        // Both conditions matter: the skipped overlay must be gone, and another video must be
        // loaded for the second tap to play.
        world.Until(() => ATRewardedVideo.Playing is null && AdvertismentManager.RVReady, "the next video after the skip");
        // Longer than a whole two-second video, so a reward that came late despite the skip would
        // show.
        world.Seconds(3);
        Assert.Equal((before, 0), (StatsManager.GetIntStatsCount(StatsType.Stamina), callbacks));
        Assert.True(world.Shown(notice.SceneObject));

        world.Tap(notice.staminaAdButton!);
        var watched = world.Playing();
        world.Seconds(2.5);
        world.Until(() => watched.Rewarded, "the video's reward");
        world.Tap(watched.CloseButton);
        world.Until(() => callbacks > 0, "the caller's callback");
        // Gives a repeated callback time to arrive; the count must still be 1 after it.
        world.Seconds(1);

        Assert.Equal((before + world.Manager.GameConfig!.AdStaminaRewardCount, 1), (StatsManager.GetIntStatsCount(StatsType.Stamina), callbacks));
    }
}

internal static class VideoWorld
{
    /// <summary>
    /// Waits until a video is on screen, which is what makes the non-null return hold. Keep the
    /// returned overlay for later checks, because ATRewardedVideo.Playing becomes null again once
    /// the video is gone.
    /// </summary>
    public static RewardedVideoOverlay Playing(this StartupWorld world)
    {
        world.Until(() => ATRewardedVideo.Playing is not null, "the video on screen");
        return ATRewardedVideo.Playing!;
    }
}
