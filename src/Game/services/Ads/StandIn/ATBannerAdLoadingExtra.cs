namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>Keys and values of a banner load request's extra map.</summary>
public static class ATBannerAdLoadingExtra
{
    public const string kATBannerAdLoadingExtraBannerAdSizeStruct = "banner_ad_size_struct";
    public const string kATBannerAdLoadingExtraInlineAdaptiveWidth = "inline_adaptive_width";
    public const string kATBannerAdLoadingExtraInlineAdaptiveOrientation = "inline_adaptive_orientation";
    public const int kATBannerAdLoadingExtraInlineAdaptiveOrientationCurrent = 0;
}
