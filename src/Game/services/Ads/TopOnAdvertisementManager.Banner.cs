/*
 * Keeps one banner loaded and shows it when the game wants it and the player has not just closed
 * it. SetUpBanner connects the game's actions and the network's events, then starts the first
 * load. A show request and a finished load can come in either order: each checks the flags, and
 * the later one puts the banner up. Hiding or closing a visible banner discards it and loads
 * another. Network events are passed to the main loop before they touch the flags.
 */
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Services.Ads;

public static partial class TopOnAdvertisementManager
{
    /// <summary>
    /// Assigning a new timer disposes the previous one, so at most one retry is pending; the close
    /// timer works the same way.
    /// </summary>
    private static readonly SerialDisposable bannerRetry = new();
    private static readonly SerialDisposable tempCloseTimer = new();

    /// <summary>The game wants a banner on screen.</summary>
    public static bool needShowBanner;

    /// <summary>A banner is loaded and not yet cleaned.</summary>
    public static bool bannerReady;

    public static bool isShowingBanner;

    /// <summary>The loaded banner has never been shown, so it still needs a position.</summary>
    public static bool isNewBanner = true;

    /// <summary>The player closed the banner less than 30 seconds ago.</summary>
    public static bool bannerTempClosed;

    /// <summary>The game wants a banner; it shows at once when one is loaded and the player has not just closed one.</summary>
    public static void ShowBanner(string place)
    {
        needShowBanner = true;

        // Without this check a show request would cut the player's 30-second close short.
        if (bannerReady && !bannerTempClosed)
        {
            PutBannerOnScreen();
        }
    }

    /// <summary>
    /// A banner that is loaded but not on screen is kept for the next show request; only a visible
    /// one is thrown away and replaced.
    /// </summary>
    public static void HideBanner(string place)
    {
        needShowBanner = false;
        if (isShowingBanner)
        {
            CleanAndReload();
        }
    }

    private static void SetUpBanner()
    {
        // Answers true even before a load finishes, because ShowBanner remembers the request and
        // OnBannerLoaded carries it out.
        AdvertismentManager.BannerReadyFunc += () => true;
        AdvertismentManager.ShowBannerAction += ShowBanner;
        AdvertismentManager.HideBannerAction += HideBanner;
        var client = ATBannerAd.client;
        client.onAdLoadEvent += (_, _) => OnMainLoop(OnBannerLoaded);
        client.onAdLoadFailureEvent += (_, _) => OnMainLoop(() => bannerRetry.Disposable = FrameStreams.Timer(RetrySeconds).Subscribe(_ => LoadBanner()));
        client.onAdImpressEvent += (_, _) => OnMainLoop(() => AdvertismentManager.OnBannerShow(string.Empty));
        client.onAdCloseEvent += (_, _) => OnMainLoop(() => OnClosedByPlayer("onAdCloseEvent"));
        client.onAdCloseButtonTappedEvent += (_, _) => OnMainLoop(() => OnClosedByPlayer("onAdCloseButtonTappedEvent"));
        // Comes after the subscriptions, so the first load's result cannot be missed.
        LoadBanner();
    }

    private static void PutBannerOnScreen()
    {
        // The position is passed only on a banner's first show; later shows of the same banner
        // omit it.
        if (isNewBanner)
        {
            ATBannerAd.showBannerAd(ID_BANNER, ATBannerAd.kATBannerAdShowingPisitionBottom);
            isNewBanner = false;
        }
        else
        {
            ATBannerAd.showBannerAd(ID_BANNER);
        }

        isShowingBanner = true;
    }

    private static void OnBannerLoaded()
    {
        bannerReady = true;
        if (needShowBanner && !bannerTempClosed)
        {
            PutBannerOnScreen();
        }
    }

    private static void OnClosedByPlayer(string eventName)
    {
        Log.Error(eventName);
        // The network can report one close through both events. The first clears isShowingBanner,
        // so the second stops here and does not discard the replacement or restart the timer.
        if (!isShowingBanner)
        {
            return;
        }

        // While this is set, the replacement banner loads but stays off screen.
        bannerTempClosed = true;
        CleanAndReload();
        tempCloseTimer.Disposable = FrameStreams.Timer(TempCloseSeconds).Subscribe(_ =>
        {
            // If the replacement is loaded by now, ShowBanner displays it; if not, OnBannerLoaded
            // will, since the flag is clear.
            bannerTempClosed = false;
            if (needShowBanner)
            {
                ShowBanner(string.Empty);
            }
        });
    }

    private static void CleanAndReload()
    {
        bannerReady = false;
        isShowingBanner = false;
        isNewBanner = true;
        ATBannerAd.cleanBannerAd(ID_BANNER);
        LoadBanner();
    }

    private static void LoadBanner()
    {
        // Measured for each load, so a changed safe area takes effect with the next banner.
        var size = GetBannerSize();
        ATBannerAd.loadBannerAd(ID_BANNER, new Dictionary<string, object>
        {
            [ATBannerAdLoadingExtra.kATBannerAdLoadingExtraBannerAdSizeStruct] = new ATSize(size.Width, size.Height, true),
            [ATBannerAdLoadingExtra.kATBannerAdLoadingExtraInlineAdaptiveWidth] = size.Width,
            [ATBannerAdLoadingExtra.kATBannerAdLoadingExtraInlineAdaptiveOrientation] = ATBannerAdLoadingExtra.kATBannerAdLoadingExtraInlineAdaptiveOrientationCurrent,
        });
    }

    private static void ResetBanner()
    {
        // Setting null disposes the pending timer, so no old retry or reopening fires after the
        // reset.
        bannerRetry.Disposable = null;
        tempCloseTimer.Disposable = null;
        needShowBanner = false;
        bannerReady = false;
        isShowingBanner = false;
        isNewBanner = true;
        bannerTempClosed = false;
    }
}
