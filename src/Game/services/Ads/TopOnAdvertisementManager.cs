using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services.Ads.StandIn;

namespace Tessamoor.Game.Services.Ads;

/// <summary>
/// The adapter between the ad facade and the mediation SDK: starts the SDK, loads and reloads ads, and passes the
/// SDK's events, which arrive on the SDK's thread, to the main loop through the dispatcher.
/// </summary>
public static partial class TopOnAdvertisementManager
{
    public const string ID_INTERSTITIAL = "";

    public const float RetrySeconds = 20f;

    public const float TempCloseSeconds = 30f;

    // Bumped on reset so that a report still travelling from an earlier run finds nothing to do.
    private static int generation;

    static TopOnAdvertisementManager()
    {
        StaticState.Register(nameof(TopOnAdvertisementManager), () =>
        {
            Interlocked.Increment(ref generation);
            ResetVideo();
            ResetBanner();
        });
    }

    private static TopOnSettings Settings => GameSettings.Current.Ads;

    public static string APP_ID => Settings.AppId;

    public static string APP_KEY => Settings.AppKey;

    public static string ID_VIDEO => Settings.VideoPlacementId;

    public static string ID_BANNER => Settings.BannerPlacementId;

    /// <summary>Start-up, once, after the first scene (and after the platform bridge, whose banner size it reads).</summary>
    public static void InitSDK()
    {
        ATSDKAPI.setChannel(Settings.Channel);
        ATSDKAPI.initCustomMap(new Dictionary<string, string> { [Settings.CustomMapKey] = TopOnSettings.CustomMapValue });
        ATSDKAPI.setLogDebug(false);
        ATSDKAPI.initSDK(APP_ID, APP_KEY, new InitListener());
        if (ATSDKAPI.isEUTraffic() && ATSDKAPI.getGDPRLevel() == ATSDKAPI.UNKNOWN)
        {
            ATSDKAPI.showGDPRAuth();
        }

        SetUpVideo();
        SetUpBanner();
    }

    /// <summary>Called on the SDK's thread: runs the handler on the main loop, unless the run has been reset meanwhile.</summary>
    private static void OnMainLoop(Action handler)
    {
        var posted = Volatile.Read(ref generation);
        MainThreadDispatcher.PostTask(() =>
        {
            if (posted == Volatile.Read(ref generation))
            {
                handler();
            }
        });
    }
}
