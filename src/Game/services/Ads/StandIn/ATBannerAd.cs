using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>
/// Banners of the stand-in network: a loaded banner per placement, shown as a strip at the bottom of the safe area.
/// Calls come from the main loop; the loaded set is also written by the SDK's thread, hence the lock.
/// </summary>
public static class ATBannerAd
{
    public const string kATBannerAdShowingPisitionBottom = "bottom";

    /// <summary>The size the network picks when the request names none.</summary>
    public static readonly ATSize DefaultSize = new(320, 50, true);

    private static readonly object gate = new();
    private static readonly Dictionary<string, ATSize> loaded = [];
    private static BannerStrip? strip;

    static ATBannerAd()
    {
        StaticState.Register(nameof(ATBannerAd), () =>
        {
            lock (gate)
            {
                loaded.Clear();
                LoadRequests.Clear();
            }

            strip = null;
            client = new ATBannerAdClient();
        });
    }

    public static ATBannerAdClient client { get; private set; } = new();

    /// <summary>The strip on screen, if any.</summary>
    public static BannerStrip? Showing => strip is { IsDestroyed: false } shown && shown.SceneObject.ActiveSelf ? shown : null;

    /// <summary>The extra maps of the load requests so far, oldest first.</summary>
    public static List<Dictionary<string, object>> LoadRequests { get; } = [];

    public static void loadBannerAd(string placementId, Dictionary<string, object> extra)
    {
        ArgumentNullException.ThrowIfNull(extra);
        var size = extra.TryGetValue(ATBannerAdLoadingExtra.kATBannerAdLoadingExtraBannerAdSizeStruct, out var value) && value is ATSize requested
            ? requested
            : DefaultSize;
        var settings = GameSettings.Current.AdsStandIn;
        var events = client;
        lock (gate)
        {
            LoadRequests.Add(new Dictionary<string, object>(extra));
        }

        TopOnStandIn.Worker.After(settings.LoadDelay, () =>
        {
            if (settings.FailLoads)
            {
                events.RaiseLoadFailure(placementId, "no fill");
                return;
            }

            lock (gate)
            {
                loaded[placementId] = size;
            }

            events.RaiseLoad(placementId);
        });
    }

    /// <summary>Puts the loaded banner on screen at the position, replacing any strip shown before.</summary>
    public static void showBannerAd(string placementId, string position)
    {
        ATSize size;
        lock (gate)
        {
            if (!loaded.TryGetValue(placementId, out size))
            {
                return;
            }
        }

        if (strip is { IsDestroyed: false } earlier)
        {
            EngineObject.Destroy(earlier.SceneObject);
        }

        var events = client;
        strip = BannerStrip.Open(size, GameSettings.Current.AdsStandIn.BannerText, () => TopOnStandIn.Worker.Run(() => events.RaiseCloseButtonTapped(placementId)));
        TopOnStandIn.Worker.Run(() => events.RaiseImpress(placementId));
    }

    /// <summary>Shows the strip placed before again; without one nothing happens.</summary>
    public static void showBannerAd(string placementId)
    {
        if (strip is not { IsDestroyed: false } placed)
        {
            return;
        }

        placed.SceneObject.SetActive(true);
        var events = client;
        TopOnStandIn.Worker.Run(() => events.RaiseImpress(placementId));
    }

    public static void cleanBannerAd(string placementId)
    {
        lock (gate)
        {
            loaded.Remove(placementId);
        }

        if (strip is { IsDestroyed: false } shown)
        {
            EngineObject.Destroy(shown.SceneObject);
        }

        strip = null;
    }
}
