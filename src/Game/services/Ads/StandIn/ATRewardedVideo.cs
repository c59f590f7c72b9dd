using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>
/// Rewarded videos of the stand-in network: one video per placement is cached; showing one opens the full-window
/// pretend video. Calls come from the main loop; the cache is also written by the SDK's thread, hence the lock.
/// </summary>
public static class ATRewardedVideo
{
    private static readonly object gate = new();
    private static readonly HashSet<string> ready = [];
    private static readonly HashSet<string> loading = [];
    private static RewardedVideoOverlay? playing;

    static ATRewardedVideo()
    {
        StaticState.Register(nameof(ATRewardedVideo), () =>
        {
            lock (gate)
            {
                ready.Clear();
                loading.Clear();
            }

            playing = null;
            client = new ATRewardedVideoClient();
        });
    }

    public static ATRewardedVideoClient client { get; private set; } = new();

    /// <summary>The pretend video on screen, if any.</summary>
    public static RewardedVideoOverlay? Playing => playing is { IsDestroyed: false } ? playing : null;

    public static bool hasAdReady(string placementId)
    {
        lock (gate)
        {
            return ready.Contains(placementId);
        }
    }

    /// <summary>A load for a placement that is loading or ready already changes nothing.</summary>
    public static void loadVideoAd(string placementId, Dictionary<string, string> extra)
    {
        lock (gate)
        {
            if (ready.Contains(placementId) || !loading.Add(placementId))
            {
                return;
            }
        }

        var settings = GameSettings.Current.AdsStandIn;
        var events = client;
        TopOnStandIn.Worker.After(settings.LoadDelay, () =>
        {
            lock (gate)
            {
                loading.Remove(placementId);
                if (!settings.FailLoads)
                {
                    ready.Add(placementId);
                }
            }

            if (settings.FailLoads)
            {
                events.RaiseLoadFailure(placementId, "no fill");
            }
            else
            {
                events.RaiseLoad(placementId);
            }
        });
    }

    /// <summary>Shows the ready video; with none ready, or one already playing, nothing happens.</summary>
    public static void showAd(string placementId)
    {
        if (!hasAdReady(placementId) || Playing is not null)
        {
            return;
        }

        var settings = GameSettings.Current.AdsStandIn;
        var events = client;
        if (settings.FailPlays)
        {
            Consume(placementId);
            TopOnStandIn.Worker.Run(() => events.RaiseVideoFailure(placementId, "the video could not play"));
            return;
        }

        playing = RewardedVideoOverlay.Open(settings, new VideoReports(placementId, events));
    }

    internal static void Consume(string placementId)
    {
        lock (gate)
        {
            ready.Remove(placementId);
        }
    }

    /// <summary>What the pretend video tells the network, passed on from the SDK's thread.</summary>
    internal sealed class VideoReports(string placementId, ATRewardedVideoClient events)
    {
        public void Started()
        {
            // The cached video stays ready until it really starts, as a network's does.
            Consume(placementId);
            TopOnStandIn.Worker.Run(() => events.RaiseVideoStart(placementId));
        }

        public void Rewarded() => TopOnStandIn.Worker.Run(() => events.RaiseReward(placementId));

        public void Closed() => TopOnStandIn.Worker.Run(() => events.RaiseVideoClose(placementId));
    }
}
