using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Tests.Services.Ads;

/// <summary>Rewarded videos from the game's request to its callbacks, through the network's thread and the dispatcher.</summary>
public sealed class RewardedVideoTests
{
    private const string Tip = "LevelTip";

    [Fact]
    public void With_no_video_ready_nothing_shows_and_no_callback_ever_runs()
    {
        using var run = new AdsRun(new StandInAdSettings { LoadDelay = TimeSpan.Zero, FailLoads = true });

        Assert.False(AdvertismentManager.RVReady);
        run.InFrame(() => AdvertismentManager.ShowRV(run.Note("reward"), run.Note("close"), Tip));
        run.Seconds(3);

        Assert.Null(ATRewardedVideo.Playing);
        Assert.Empty(run.Journal);
        // An empty journal only shows that nothing has run; this shows that the refused request
        // left no callback registered either.
        Assert.Empty(AdvertismentManager.rvFinishCallbackDic);
    }

    [Fact]
    public void A_video_watched_to_the_end_rewards_once_at_the_close_after_the_music_resumes()
    {
        using var run = new AdsRun();
        Assert.True(AdvertismentManager.RVReady);

        run.InFrame(() => AdvertismentManager.ShowRV(run.Note("reward"), run.Note("close"), Tip));
        Assert.Equal(["pause"], run.Journal);
        var overlay = run.WatchToTheEnd();

        // Earned but held back while the video is still on screen.
        Assert.Equal(["pause"], run.Journal);
        Assert.True(overlay.CloseButton.IsInteractable());
        run.Press(overlay.CloseButton);

        // The reward comes last: the music resumes first, then the close callback runs, and only
        // then the reward.
        Assert.Equal(["pause", "resume", "close", "reward"], run.Journal);
        Assert.False(EngineObject.IsAlive(overlay));
        Assert.True(AdvertismentManager.RVReady);
        // Another second gives a repeated callback the chance to appear; the count must stay at
        // four.
        run.Seconds(1);
        Assert.Equal(4, run.Journal.Count);
    }

    [Fact]
    public void A_video_skipped_before_the_end_runs_only_the_close_callback()
    {
        using var run = new AdsRun();

        run.InFrame(() => AdvertismentManager.ShowRV(run.Note("reward"), run.Note("close"), Tip));
        var overlay = Assert.IsType<RewardedVideoOverlay>(ATRewardedVideo.Playing);
        // One second is half of the video, so closing is still disabled and skipping is the way
        // out.
        run.Seconds(1);
        Assert.False(overlay.CloseButton.IsInteractable());
        run.Press(overlay.SkipButton);
        run.Seconds(3);

        Assert.Equal(["pause", "resume", "close"], run.Journal);
        Assert.False(overlay.Rewarded);
    }

    [Fact]
    public void A_second_show_before_the_first_closes_replaces_the_first_callbacks()
    {
        using var run = new AdsRun();

        run.InFrame(() =>
        {
            AdvertismentManager.ShowRV(run.Note("first reward"), run.Note("first close"), Tip);
            AdvertismentManager.ShowRV(run.Note("second reward"), run.Note("second close"), Tip);
        });
        run.Press(run.WatchToTheEnd().CloseButton);

        // A single pause shows that the second request started no second video; it only took over
        // the callbacks.
        Assert.Equal(["pause", "resume", "second close", "second reward"], run.Journal);
    }

    [Fact]
    public void The_callbacks_of_one_place_stay_with_that_place()
    {
        using var run = new AdsRun();

        run.InFrame(() => AdvertismentManager.ShowRV(run.Note("stamina"), null, "StaminaRecover"));
        run.Press(run.WatchToTheEnd().CloseButton);
        run.InFrame(() => AdvertismentManager.ShowRV(run.Note("tip"), null, Tip));
        run.Press(ATRewardedVideo.Playing!.SkipButton);

        // The first video gives pause, resume and stamina. The second is skipped, so it adds pause
        // and resume but no tip, and stamina does not run again. The null close callbacks add
        // nothing.
        Assert.Equal(["pause", "resume", "stamina", "pause", "resume"], run.Journal);
    }

    [Fact]
    public void A_video_that_fails_to_play_runs_no_callback_and_a_new_one_loads_at_once()
    {
        using var run = new AdsRun(new StandInAdSettings { LoadDelay = TimeSpan.Zero, FailPlays = true });

        run.InFrame(() => AdvertismentManager.ShowRV(run.Note("reward"), run.Note("close"), Tip));

        Assert.Null(ATRewardedVideo.Playing);
        Assert.Empty(run.Journal);
        // Only plays fail here, not loads, so a replacement is ready once the frame has settled,
        // without the 20 second wait of a failed load.
        Assert.True(AdvertismentManager.RVReady);
    }

    [Fact]
    public void A_rewarded_video_button_shows_a_video_per_click_while_the_button_lives()
    {
        using var run = new AdsRun();
        var button = new SceneObject("TipButton", new RectTransform()).AddComponent<Button>();
        AdvertismentManager.RegisterAsRVButton(button, run.Note("tip"), Tip);

        run.Press(button);
        run.Press(run.WatchToTheEnd().CloseButton);
        Assert.Equal(["pause", "resume", "tip"], run.Journal);

        EngineObject.Destroy(button.SceneObject);
        // The step lets the destruction take effect before the click is raised directly on the
        // dead button's event.
        run.Seconds(0.1);
        button.OnClick.Invoke(System.Reactive.Unit.Default);
        run.Seconds(0.1);
        Assert.Null(ATRewardedVideo.Playing);
    }
}
