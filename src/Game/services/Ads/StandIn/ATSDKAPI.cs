/*
 * Accepts the start-up calls a game makes to the ad network. The setters only record their values
 * on TopOnStandIn, and the GDPR queries read the current settings on each call. Starting the SDK
 * ends in one queued call to the listener.
 */
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>Start-up calls of the stand-in ad network.</summary>
public static class ATSDKAPI
{
    public const int PERSONALIZED = 0;
    public const int NONPERSONALIZED = 1;
    public const int UNKNOWN = 2;

    public static void setChannel(string channel) => TopOnStandIn.Channel = channel;

    public static void initCustomMap(Dictionary<string, string> customMap) => TopOnStandIn.CustomMap = new Dictionary<string, string>(customMap);

    public static void setLogDebug(bool isDebug) => TopOnStandIn.LogDebug = isDebug;

    /// <summary>Reports to the listener after the load delay; ill-formed identifiers fail, as a real network refuses them.</summary>
    public static void initSDK(string appId, string appKey, ATSDKInitListener listener)
    {
        // Thrown here, on the caller's thread; inside the queued report a null listener would only
        // end up in the log.
        ArgumentNullException.ThrowIfNull(listener);
        var settings = GameSettings.Current.AdsStandIn;

        // The message never carries the key itself.
        var failure = settings.FailInit ? "the network is unreachable"
            : !IdentifierShapes.IsAppId(appId) ? "the app id is not well-formed"
            : !IdentifierShapes.IsAppKey(appKey) ? "the app key is not well-formed"
            : null;
        // The outcome is already fixed before the delay. The first matching cause wins, so a
        // forced failure hides a malformed app id.
        TopOnStandIn.Worker.After(settings.LoadDelay, () =>
        {
            if (failure is null)
            {
                listener.initSuccess();
            }
            else
            {
                listener.initFail(failure);
            }
        });
    }

    public static bool isEUTraffic() => GameSettings.Current.AdsStandIn.EuTraffic;

    public static int getGDPRLevel() => GameSettings.Current.AdsStandIn.GdprLevel;

    public static void showGDPRAuth() => TopOnStandIn.ConsentDialogRequests++;
}
