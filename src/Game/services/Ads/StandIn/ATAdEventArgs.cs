namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>What an ad event carries: the placement and, for failures, why.</summary>
public sealed class ATAdEventArgs(string placementId, string? errorMessage = null) : EventArgs
{
    public string placementId { get; } = placementId;

    public string? errorMessage { get; } = errorMessage;
}
