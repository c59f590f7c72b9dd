/*
 * Follows the banner from the load request at start-up through showing, hiding and closing by the
 * player. Tests act through AdvertismentManager or the strip's close button, inside a frame, and
 * AdsRun then settles the network's reports before anything is asserted. What is on screen is read
 * from ATBannerAd.Showing, and the adapter's view from the static flags of
 * TopOnAdvertisementManager. Tests that set the screen or banner size build the run with start:
 * false, because the load request made at start-up already carries the size.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Tests.Services.Ads;

/// <summary>The banner as the game asks for it and as the player closes it.</summary>
public sealed class BannerTests
{
    [Fact]
    public void A_shown_banner_sits_at_the_bottom_of_the_safe_area_and_a_hide_cleans_it_for_a_fresh_one()
    {
        using var run = new AdsRun(start: false);
        Screen.SetSize(1080, 1920, new ScreenRect(30, 60, 1020, 1800));
        VarnelSDK.bannerWidth = 320;
        VarnelSDK.bannerHeight = 50;
        run.Start();

        run.InFrame(() => AdvertismentManager.ShowBanner(string.Empty));
        var first = Assert.IsType<BannerStrip>(ATBannerAd.Showing);
        var place = first.Strip.WorldRect;
        // The safe area starts at x 30 and is 1020 wide, so its centre is 30 + 510 = 540, and a
        // 320 wide strip begins at 540 - 160 = 380. The y of 60 is the safe area's own lower edge,
        // not that of the screen.
        Assert.Equal((380f, 60f, 320f, 50f), (place.X, place.Y, place.Width, place.Height));

        run.InFrame(() => AdvertismentManager.HideBanner("EnterLevel"));
        Assert.Null(ATBannerAd.Showing);
        Assert.False(TopOnAdvertisementManager.isShowingBanner);
        // Start-up made one request; the second shows that another banner was asked for by the
        // time the hide had settled.
        Assert.Equal(2, ATBannerAd.LoadRequests.Count);

        run.InFrame(() => AdvertismentManager.ShowBanner(string.Empty));
        var second = Assert.IsType<BannerStrip>(ATBannerAd.Showing);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_hide_while_the_banner_is_still_loading_leaves_the_screen_empty_when_the_load_completes()
    {
        using var run = new AdsRun(start: false);
        // A bare step runs the start-up hooks without settling, so the banner's load has not been
        // handled yet. run.Start() would make it ready and defeat the test.
        run.Game.Step();

        // Show and hide share one frame, so no load report can be handled between them.
        run.InFrame(() =>
        {
            Assert.False(TopOnAdvertisementManager.bannerReady);
            AdvertismentManager.ShowBanner(string.Empty);
            AdvertismentManager.HideBanner(string.Empty);
        });
        run.Seconds(1);

        Assert.True(TopOnAdvertisementManager.bannerReady);
        Assert.Null(ATBannerAd.Showing);
    }

    public static TheoryData<string> CloseEvents => new() { "onAdCloseButtonTappedEvent", "onAdCloseEvent" };

    [Theory]
    [MemberData(nameof(CloseEvents))]
    public void A_banner_closed_by_the_player_stays_away_30_seconds_then_comes_back_fresh(string closeEvent)
    {
        using var run = new AdsRun();
        run.InFrame(() => AdvertismentManager.ShowBanner(string.Empty));
        var closed = Assert.IsType<BannerStrip>(ATBannerAd.Showing);

        if (closeEvent == "onAdCloseEvent")
        {
            // Reported from a thread of the network's, as the real event would be.
            var network = new Thread(() => ATBannerAd.client.RaiseClose(TopOnAdvertisementManager.ID_BANNER));
            // Joining makes sure the event has been raised before Settle looks for work; otherwise
            // Settle could find nothing pending and return too early.
            network.Start();
            network.Join();
            run.Settle();
        }
        else
        {
            run.Press(closed.CloseButton);
        }

        // The close is logged at error level under the event's own name, so this tells which of
        // the two ways was taken and that no other error was logged.
        Assert.Equal([closeEvent], run.Log.Messages(LogLevel.Error));
        Assert.Null(ATBannerAd.Showing);

        // A new banner is loaded meanwhile, and even the game's own request does not cut the 30 seconds short.
        run.Seconds(15);
        Assert.True(TopOnAdvertisementManager.bannerReady);
        run.InFrame(() => AdvertismentManager.ShowBanner(string.Empty));
        // 15 + 14 = 29 seconds since the close, just short of the pause; the next 1.5 seconds
        // carry it past 30.
        run.Seconds(14);
        Assert.Null(ATBannerAd.Showing);

        run.Seconds(1.5);
        var back = Assert.IsType<BannerStrip>(ATBannerAd.Showing);
        Assert.NotSame(closed, back);
        Assert.False(TopOnAdvertisementManager.bannerTempClosed);
    }

    [Fact]
    public void A_banner_closed_by_the_player_stays_away_when_the_game_no_longer_wants_one()
    {
        using var run = new AdsRun();
        run.InFrame(() => AdvertismentManager.ShowBanner(string.Empty));
        run.Press(ATBannerAd.Showing!.CloseButton);

        run.InFrame(() => AdvertismentManager.HideBanner(string.Empty));
        // 31 seconds outlasts the pause, so the closed flag must be cleared even though no banner
        // comes back.
        run.Seconds(31);

        Assert.Null(ATBannerAd.Showing);
        Assert.False(TopOnAdvertisementManager.bannerTempClosed);
    }

    /// <summary>
    /// Columns are smart, base width, base height, safe width, then the expected width and height.
    /// A smart width is the rounded safe width, with halves going to the even number: 1080.5 gives
    /// 1080 and 959.5 gives 960. The height grows by whole multiples of the base width: 1080 / 320
    /// gives 3, so 150, while 639 / 320 gives 1, so 50. A base width of zero gives height 0 instead
    /// of a division error.
    /// </summary>
    public static TheoryData<bool, int, int, float, int, int> Sizes => new()
    {
        { true, 320, 50, 1080f, 1080, 150 },
        { true, 0, 50, 1080f, 1080, 0 },
        { true, 320, 50, 639f, 639, 50 },
        { true, 320, 50, 1080.5f, 1080, 150 },
        { true, 320, 50, 959.5f, 960, 150 },
        { false, 320, 50, 1080f, 320, 50 },
        { false, 0, 0, 1080f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_banner_size_follows_the_platform_settings(bool smart, int baseWidth, int baseHeight, float safeWidth, int width, int height) =>
        Assert.Equal((width, height), TopOnAdvertisementManager.ComputeBannerSize(smart, baseWidth, baseHeight, safeWidth));

    [Fact]
    public void The_load_request_carries_the_smart_size_of_the_safe_area_in_pixels()
    {
        using var run = new AdsRun(start: false);
        Screen.SetSize(1080, 1920, new ScreenRect(0, 48, 1080, 1800));
        GameSettings.Current = GameSettings.Current with { DesktopActivity = new DesktopActivitySettings { SmartBannerSize = true, BannerWidth = 320, BannerHeight = 50 } };
        run.Start();

        var extra = Assert.Single(ATBannerAd.LoadRequests);
        // 320 fits three whole times into 1080, so the height is 3 * 50 = 150.
        Assert.Equal(new ATSize(1080, 150, true), extra[ATBannerAdLoadingExtra.kATBannerAdLoadingExtraBannerAdSizeStruct]);
        Assert.Equal(1080, extra[ATBannerAdLoadingExtra.kATBannerAdLoadingExtraInlineAdaptiveWidth]);
        Assert.Equal(
            ATBannerAdLoadingExtra.kATBannerAdLoadingExtraInlineAdaptiveOrientationCurrent,
            extra[ATBannerAdLoadingExtra.kATBannerAdLoadingExtraInlineAdaptiveOrientation]);

        run.InFrame(() => AdvertismentManager.ShowBanner(string.Empty));
        Assert.Equal(new ATSize(1080, 150, true), ATBannerAd.Showing!.Size);
    }
}
