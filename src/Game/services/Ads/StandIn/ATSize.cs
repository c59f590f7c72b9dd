namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>The network's banner size record; <see cref="usesPixel"/> says the numbers are screen pixels.</summary>
public readonly record struct ATSize(int width, int height, bool usesPixel);
