namespace Tessamoor.Game.Services;

/// <summary>What the desktop stand-in of the activity reports and opens.</summary>
public sealed class DesktopActivitySettings
{
    public int BannerWidth { get; init; } = 320;

    public int BannerHeight { get; init; } = 50;

    public bool SmartBannerSize { get; init; }

    /// <summary>The web link of the game's QQ group; empty when the build has no group.</summary>
    public string QQGroupUrl { get; init; } = string.Empty;
}
