using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Game.Services;

/// <summary>
/// Brings up the platform bridge at start: on the desktop the app's activity is our stand-in, registered here unless
/// the host registered its own, then read once by the bridge.
/// </summary>
public static class PlatformBridgeStartup
{
    static PlatformBridgeStartup()
    {
        StaticState.Register(nameof(PlatformBridgeStartup), () => ActivitySettings = new DesktopActivitySettings());
    }

    /// <summary>The stand-in activity's settings; the program sets them from its configuration.</summary>
    public static DesktopActivitySettings ActivitySettings { get; set; } = new();

    public static void Run()
    {
        var className = VarnelSDK.Settings.ActivityClassName;
        if (!ClassBridge.IsRegistered(className))
        {
            DesktopActivity.Register(ActivitySettings, className);
        }

        VarnelSDK.Initialize();
    }
}
