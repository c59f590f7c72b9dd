using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Tests.Services.Ads;

/// <summary>The adapter's start-up after the first scene and the retries of failed loads.</summary>
public sealed class AdStartupTests
{
    [Fact]
    public void Start_up_sets_up_the_network_and_logs_its_success_without_the_key()
    {
        using var run = new AdsRun();

        Assert.Equal("test_channel", TopOnStandIn.Channel);
        Assert.Equal(new Dictionary<string, string> { ["test_key"] = "test_data" }, TopOnStandIn.CustomMap);
        Assert.False(TopOnStandIn.LogDebug);
        Assert.Equal(["Developer Develop callback SDK initSuccess"], run.Log.Messages(LogLevel.Info));
        Assert.True(AdvertismentManager.RVReady);
        Assert.True(AdvertismentManager.BannerReady);
        Assert.False(AdvertismentManager.FVReady);
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains(TopOnAdvertisementManager.APP_KEY, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_start_is_only_logged()
    {
        // The bad key is a recognisable text, so the last assertion can prove that the failure
        // message does not repeat it.
        using var run = new AdsRun(adapter: new TopOnSettings { AppKey = "not-a-key" });

        var failure = Assert.Single(run.Log.Messages(LogLevel.Error));
        Assert.StartsWith("Developer callback SDK initFail:", failure, StringComparison.Ordinal);
        Assert.DoesNotContain("not-a-key", failure, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, ATSDKAPI.UNKNOWN, 1)]
    [InlineData(true, ATSDKAPI.PERSONALIZED, 0)]
    [InlineData(false, ATSDKAPI.UNKNOWN, 0)]
    public void The_consent_dialog_is_asked_for_only_for_eu_traffic_of_unknown_consent(bool euTraffic, int level, int dialogs)
    {
        using var run = new AdsRun(new StandInAdSettings { LoadDelay = TimeSpan.Zero, EuTraffic = euTraffic, GdprLevel = level });

        Assert.Equal(dialogs, TopOnStandIn.ConsentDialogRequests);
    }

    [Fact]
    public void Failed_loads_retry_after_20_seconds_of_game_time()
    {
        using var run = new AdsRun(new StandInAdSettings { LoadDelay = TimeSpan.Zero, FailLoads = true });
        // The start-up loads have already failed inside the constructor. Changing the settings now
        // lets the retry succeed; without this line it would fail as well.
        GameSettings.Current = GameSettings.Current with { AdsStandIn = new StandInAdSettings { LoadDelay = TimeSpan.Zero } };

        run.Seconds(19.5);
        Assert.False(AdvertismentManager.RVReady);
        Assert.False(TopOnAdvertisementManager.bannerReady);
        // One request so far, the one from start-up: 19.5 seconds is still short of the retry at
        // 20.
        Assert.Single(ATBannerAd.LoadRequests);

        run.Seconds(1);
        Assert.True(AdvertismentManager.RVReady);
        Assert.True(TopOnAdvertisementManager.bannerReady);
        Assert.Equal(2, ATBannerAd.LoadRequests.Count);
    }

    [Fact]
    public void Loads_keep_retrying_while_they_fail()
    {
        using var run = new AdsRun(new StandInAdSettings { LoadDelay = TimeSpan.Zero, FailLoads = true });

        // Start-up makes the first request, 20.5 seconds passes the first retry and 40.5 the
        // second, which gives three.
        run.Seconds(20.5);
        run.Seconds(20);

        Assert.Equal(3, ATBannerAd.LoadRequests.Count);
        Assert.False(AdvertismentManager.RVReady);
    }
}
