namespace Tessamoor.Game.Services.Ads;

/// <summary>Build settings of the ad adapter; the composition root may replace them before start-up.</summary>
public sealed class TopOnSettings
{
    /// <summary>A letter and 13 lowercase hexadecimal digits; a placeholder until the build has its own.</summary>
    public string AppId { get; init; } = "a9049dfc52cc43";

    /// <summary>32 lowercase hexadecimal digits; never logged or shown.</summary>
    public string AppKey { get; init; } = "3ab365fc178633dbc264361acf5da459";

    public string VideoPlacementId { get; init; } = "b940d4f25c3612";

    public string BannerPlacementId { get; init; } = "b422898b4663f9";

    public string Channel { get; init; } = "test_channel";

    /// <summary>The key of the one custom pair; its value is fixed.</summary>
    public string CustomMapKey { get; init; } = "test_key";

    public const string CustomMapValue = "test_data";

    public const string UserId = "test_user_id";

    public const string UserExtraData = "test_user_extra_data";
}
