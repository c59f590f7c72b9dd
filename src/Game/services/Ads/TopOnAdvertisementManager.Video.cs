/*
 * Keeps a rewarded video loaded, shows it on request and reports its start, reward and close to
 * AdvertismentManager with the place it was shown for. SetUpVideo connects the facade and the SDK
 * events, then starts the first load; later loads follow a close or a failure. SDK events pass
 * through OnMainLoop, which drops those posted before a reset.
 */
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Services.Ads;

public static partial class TopOnAdvertisementManager
{
    /// <summary>
    /// Assigning a new timer disposes the previous one, so at most one retry is pending.
    /// </summary>
    private static readonly SerialDisposable videoRetry = new();

    /// <summary>Place of the rewarded video being shown.</summary>
    public static string rvPlace = string.Empty;

    public static void ShowRV(string place)
    {
        if (!ATRewardedVideo.hasAdReady(ID_VIDEO))
        {
            return;
        }

        rvPlace = place;
        ATRewardedVideo.showAd(ID_VIDEO);
    }

    private static void SetUpVideo()
    {
        AdvertismentManager.RVReadyFunc += VideoReady;
        AdvertismentManager.ShowRVAction += ShowRV;
        var client = ATRewardedVideo.client;
        // A failed load waits RetrySeconds (20) before the next try, whereas a failed playback
        // reloads at once.
        client.onAdLoadFailureEvent += (_, _) => OnMainLoop(RetryVideoLater);
        // rvPlace is read when the handler runs on the main loop, not when the SDK raises the
        // event.
        client.onAdVideoStartEvent += (_, _) => OnMainLoop(() => AdvertismentManager.OnRVShow(rvPlace));
        client.onAdVideoFailureEvent += (_, _) => OnMainLoop(LoadVideo);
        client.onRewardEvent += (_, _) => OnMainLoop(() => AdvertismentManager.OnRVReward(rvPlace));
        client.onAdVideoCloseEvent += (_, _) => OnMainLoop(() =>
        {
            LoadVideo();
            AdvertismentManager.OnRVClose(rvPlace);
        });
        LoadVideo();
    }

    private static bool VideoReady() => ATRewardedVideo.hasAdReady(ID_VIDEO);

    private static void LoadVideo() => ATRewardedVideo.loadVideoAd(ID_VIDEO, new Dictionary<string, string>
    {
        ["UserId"] = TopOnSettings.UserId,
        ["UserExtraData"] = TopOnSettings.UserExtraData,
    });

    private static void RetryVideoLater() => videoRetry.Disposable = FrameStreams.Timer(RetrySeconds).Subscribe(_ => LoadVideo());

    private static void ResetVideo()
    {
        videoRetry.Disposable = null;
        rvPlace = string.Empty;
    }
}
