using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services;

/// <summary>The game's bridge to its own activity (banner size, QQ group) and to the legal documents in the browser.</summary>
public static class VarnelSDK
{
    public const string PrivacyPolicyPath = "/yinsi.htm";
    public const string UserAgreementPath = "/useragreement.htm";

    public static ClassBridgeObject? sdkInstance;
    public static int bannerWidth;
    public static int bannerHeight;
    public static bool smartBannerSize;

    static VarnelSDK()
    {
        StaticState.Register(nameof(VarnelSDK), () =>
        {
            sdkInstance = null;
            bannerWidth = 0;
            bannerHeight = 0;
            smartBannerSize = false;
        });
    }

    private static PlatformBridgeSettings Settings => GameSettings.Current.PlatformBridge;

    /// <summary>Reads the activity once; a missing class or member throws, as there is no fallback.</summary>
    /// <exception cref="ClassBridgeException">The activity or one of its members is missing.</exception>
    public static void Initialize()
    {
        var activity = ClassBridge.FindClass(Settings.ActivityClassName).Get<ClassBridgeObject>("Instance");
        bannerHeight = activity.Get<int>("bannerHeight");
        bannerWidth = activity.Get<int>("bannerWidth");
        smartBannerSize = activity.Get<bool>("smartBannerSize");
        sdkInstance = activity;
    }

    /// <summary>Whether this build has a QQ group to open.</summary>
    public static bool HasQQGroup => !string.IsNullOrWhiteSpace(GameSettings.Current.DesktopActivity.QQGroupUrl);

    /// <exception cref="InvalidOperationException">Called before <see cref="Initialize"/>.</exception>
    public static void joinQQGroup()
    {
        var activity = sdkInstance ?? throw new InvalidOperationException("VarnelSDK.Initialize has not run.");
        activity.Call("joinQQGroup");
    }

    /// <summary>Type 0 opens the privacy policy, type 1 the user agreement; any other type opens nothing.</summary>
    public static void showProtocol(int type)
    {
        var path = type switch
        {
            0 => PrivacyPolicyPath,
            1 => UserAgreementPath,
            _ => null,
        };
        if (path is not null)
        {
            Application.OpenUrl(new Uri(Settings.StaticFileHost, path).AbsoluteUri);
        }
    }
}
