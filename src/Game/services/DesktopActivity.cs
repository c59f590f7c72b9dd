using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Game.Services;

/// <summary>
/// The desktop stand-in of the phone app's main activity: the class object with its static "Instance", the banner
/// size fields and "joinQQGroup", which opens the group's web link in the browser.
/// </summary>
public static class DesktopActivity
{
    /// <summary>Registers the stand-in with the class bridge under <paramref name="className"/>.</summary>
    public static ClassBridgeObject Register(DesktopActivitySettings settings, string className = PlatformBridgeSettings.DefaultActivityClassName)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var instance = new ClassBridgeObject(className)
            .WithField("bannerHeight", () => settings.BannerHeight)
            .WithField("bannerWidth", () => settings.BannerWidth)
            .WithField("smartBannerSize", () => settings.SmartBannerSize)
            .WithMethod("joinQQGroup", () => JoinQQGroup(settings.QQGroupUrl));
        var classObject = new ClassBridgeObject(className).WithField("Instance", () => instance);
        ClassBridge.Register(classObject);
        return instance;
    }

    private static void JoinQQGroup(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("This build has no QQ group link; nothing opens.");
            return;
        }

        Application.OpenUrl(url);
    }
}
