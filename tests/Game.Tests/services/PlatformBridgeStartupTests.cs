/*
 * Checks what the first frame of a GameHost does about the platform activity: it registers one
 * under the configured class name, or leaves one already registered there in place. Settings or
 * registration must come before Step, and the result is read back from the static banner fields of
 * VarnelSDK.
 */
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services;

namespace Tessamoor.Game.Tests.Services;

public sealed class PlatformBridgeStartupTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_frame_brings_up_the_stand_in_activity_with_the_programs_settings()
    {
        GameSettings.Current = GameSettings.Current with { DesktopActivity = new DesktopActivitySettings { BannerWidth = 468, BannerHeight = 60, SmartBannerSize = true } };

        _game.Step();

        Assert.True(ClassBridge.IsRegistered(GameSettings.Current.PlatformBridge.ActivityClassName));
        Assert.Equal((468, 60, true), (VarnelSDK.bannerWidth, VarnelSDK.bannerHeight, VarnelSDK.smartBannerSize));
    }

    [Fact]
    public void An_activity_the_host_registered_is_kept()
    {
        // 728 by 90 would be overwritten if the first frame registered its own activity
        // regardless.
        DesktopActivity.Register(new DesktopActivitySettings { BannerWidth = 728, BannerHeight = 90 }, GameSettings.Current.PlatformBridge.ActivityClassName);

        _game.Step();

        Assert.Equal((728, 90), (VarnelSDK.bannerWidth, VarnelSDK.bannerHeight));
    }
}
