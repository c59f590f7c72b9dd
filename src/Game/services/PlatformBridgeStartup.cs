using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services;

/// <summary>
/// Brings up the platform bridge at start: on the desktop the app's activity is our stand-in, registered here unless
/// the host registered its own, then read once by the bridge.
/// </summary>
public static class PlatformBridgeStartup
{
    public static void Run()
    {
        var settings = GameSettings.Current;
        var className = settings.PlatformBridge.ActivityClassName;
        if (!ClassBridge.IsRegistered(className))
        {
            DesktopActivity.Register(settings.DesktopActivity, className);
        }

        VarnelSDK.Initialize();
    }
}
