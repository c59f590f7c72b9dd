/*
 * Carries rewarded-video reports from ATRewardedVideo to its subscribers. Load results and play
 * failures are raised by that class itself, while start, reward and close come through its
 * VideoReports. All are queued on one worker, so handlers see them in queue order.
 */
namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>The rewarded-video events; raised on the SDK's thread.</summary>
public sealed class ATRewardedVideoClient
{
    public event EventHandler<ATAdEventArgs>? onAdLoadEvent;

    public event EventHandler<ATAdEventArgs>? onAdLoadFailureEvent;

    public event EventHandler<ATAdEventArgs>? onAdVideoStartEvent;

    public event EventHandler<ATAdEventArgs>? onAdVideoFailureEvent;

    public event EventHandler<ATAdEventArgs>? onRewardEvent;

    public event EventHandler<ATAdEventArgs>? onAdVideoCloseEvent;

    internal void RaiseLoad(string placementId) => onAdLoadEvent?.Invoke(this, new ATAdEventArgs(placementId));

    internal void RaiseLoadFailure(string placementId, string message) => onAdLoadFailureEvent?.Invoke(this, new ATAdEventArgs(placementId, message));

    internal void RaiseVideoStart(string placementId) => onAdVideoStartEvent?.Invoke(this, new ATAdEventArgs(placementId));

    /// <summary>
    /// Takes the place of a start: no overlay opens, so neither reward nor close follows.
    /// </summary>
    internal void RaiseVideoFailure(string placementId, string message) => onAdVideoFailureEvent?.Invoke(this, new ATAdEventArgs(placementId, message));

    /// <summary>
    /// A skipped video raises close without this, so close alone does not mean a reward.
    /// </summary>
    internal void RaiseReward(string placementId) => onRewardEvent?.Invoke(this, new ATAdEventArgs(placementId));

    internal void RaiseVideoClose(string placementId) => onAdVideoCloseEvent?.Invoke(this, new ATAdEventArgs(placementId));
}
