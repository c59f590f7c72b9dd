namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>How the desktop stand-in of the ad network behaves; tests and demos make it slow or failing.</summary>
public sealed class StandInAdSettings
{
    /// <summary>Real time a load (and the SDK's start) takes before it reports.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(1);

    public bool FailInit { get; init; }

    public bool FailLoads { get; init; }

    /// <summary>A ready video fails when shown instead of playing.</summary>
    public bool FailPlays { get; init; }

    public bool EuTraffic { get; init; }

    public int GdprLevel { get; init; } = ATSDKAPI.PERSONALIZED;

    /// <summary>Game seconds the pretend video runs before the reward is earned and it may be closed.</summary>
    public float VideoSeconds { get; init; } = 15f;

    public string PromoTitle { get; init; } = "塔莎沼 · 雾中的钟声";

    public string PromoText { get; init; } = "雾里的钟声又响了。跟着知夏走过外婆的小屋、沉默的钟楼和芦苇渡口，找出藏在画里的每一条线索。";

    public string BannerText { get; init; } = "塔莎沼 · 雾中的钟声 —— 每一幅画里都藏着故事";
}
