using Tessamoor.Engine.Platform;

namespace Tessamoor.Game.Services.Ads;

public static partial class TopOnAdvertisementManager
{
    /// <summary>The banner size the platform bridge asks for, over the current safe area.</summary>
    public static (int Width, int Height) GetBannerSize() =>
        ComputeBannerSize(VarnelSDK.smartBannerSize, VarnelSDK.bannerWidth, VarnelSDK.bannerHeight, Screen.SafeArea.Width);

    /// <summary>
    /// Smart: the safe area's width (rounded half to even) and the base height times the whole number of base widths
    /// that fit, 0 without a base width. Otherwise the base size itself.
    /// </summary>
    public static (int Width, int Height) ComputeBannerSize(bool smartBannerSize, int bannerWidth, int bannerHeight, float safeAreaWidth)
    {
        if (!smartBannerSize)
        {
            return (bannerWidth, bannerHeight);
        }

        var width = (int)MathF.Round(safeAreaWidth, MidpointRounding.ToEven);
        var height = bannerWidth == 0 ? 0 : bannerHeight * (width / bannerWidth);
        return (width, height);
    }
}
