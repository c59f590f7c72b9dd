/*
 * Carries banner reports from ATBannerAd to its subscribers: each Raise method wraps the placement
 * ID in new event arguments and does nothing when its event has no handler. ATBannerAd creates a
 * new client on a state reset, so handlers must then be attached again.
 */
namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>The banner events; raised on the SDK's thread.</summary>
public sealed class ATBannerAdClient
{
    public event EventHandler<ATAdEventArgs>? onAdLoadEvent;

    /// <summary>
    /// The one event here whose arguments carry an error message; the others leave it null.
    /// </summary>
    public event EventHandler<ATAdEventArgs>? onAdLoadFailureEvent;

    public event EventHandler<ATAdEventArgs>? onAdImpressEvent;

    public event EventHandler<ATAdEventArgs>? onAdCloseEvent;

    public event EventHandler<ATAdEventArgs>? onAdCloseButtonTappedEvent;

    internal void RaiseLoad(string placementId) => onAdLoadEvent?.Invoke(this, new ATAdEventArgs(placementId));

    internal void RaiseLoadFailure(string placementId, string message) => onAdLoadFailureEvent?.Invoke(this, new ATAdEventArgs(placementId, message));

    internal void RaiseImpress(string placementId) => onAdImpressEvent?.Invoke(this, new ATAdEventArgs(placementId));

    internal void RaiseClose(string placementId) => onAdCloseEvent?.Invoke(this, new ATAdEventArgs(placementId));

    internal void RaiseCloseButtonTapped(string placementId) => onAdCloseButtonTappedEvent?.Invoke(this, new ATAdEventArgs(placementId));
}
