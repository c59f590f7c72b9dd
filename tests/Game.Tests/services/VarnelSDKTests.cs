using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services;

namespace Tessamoor.Game.Tests.Services;

public sealed class VarnelSDKTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly NullUrlOpener _browser = new();
    private readonly CaptureSink _log = new();

    public VarnelSDKTests() => Application.UrlOpener = _browser;

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void InitializeReadsTheBannerSizeOfTheRegisteredActivity()
    {
        DesktopActivity.Register(new DesktopActivitySettings { BannerWidth = 728, BannerHeight = 90, SmartBannerSize = true });

        VarnelSDK.Initialize();

        Assert.NotNull(VarnelSDK.sdkInstance);
        Assert.Equal((728, 90, true), (VarnelSDK.bannerWidth, VarnelSDK.bannerHeight, VarnelSDK.smartBannerSize));
    }

    [Fact]
    public void TheActivityIsFoundUnderTheConfiguredClassNameOnly()
    {
        GameSettings.Current = GameSettings.Current with { PlatformBridge = new PlatformBridgeSettings { ActivityClassName = "org.example.Other" } };
        DesktopActivity.Register(new DesktopActivitySettings());

        Assert.Throws<ClassBridgeException>(VarnelSDK.Initialize);

        DesktopActivity.Register(new DesktopActivitySettings { BannerWidth = 1 }, "org.example.Other");
        VarnelSDK.Initialize();
        Assert.Equal(1, VarnelSDK.bannerWidth);
    }

    [Fact]
    public void AnActivityMissingAMemberFailsAtStartUp()
    {
        var partial = new ClassBridgeObject(PlatformBridgeSettings.DefaultActivityClassName)
            .WithField("bannerHeight", () => 50)
            .WithField("bannerWidth", () => 320);
        ClassBridge.Register(new ClassBridgeObject(PlatformBridgeSettings.DefaultActivityClassName).WithField("Instance", () => partial));

        Assert.Throws<ClassBridgeException>(VarnelSDK.Initialize);
        Assert.Null(VarnelSDK.sdkInstance);
    }

    [Fact]
    public void JoinQQGroupOpensTheGroupLinkFromTheSettings()
    {
        DesktopActivity.Register(new DesktopActivitySettings { QQGroupUrl = "https://groups.example/tessamoor" });
        VarnelSDK.Initialize();

        VarnelSDK.joinQQGroup();

        Assert.Equal([new Uri("https://groups.example/tessamoor")], _browser.Opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void JoinQQGroupOpensNothingWithoutAWebLink(string url)
    {
        DesktopActivity.Register(new DesktopActivitySettings { QQGroupUrl = url });
        VarnelSDK.Initialize();

        VarnelSDK.joinQQGroup();

        Assert.Empty(_browser.Opened);
        Assert.Contains(_log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
    }

    [Theory]
    [InlineData(0, "https://static.example/yinsi.htm")]
    [InlineData(1, "https://static.example/useragreement.htm")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void ShowProtocolOpensTheLegalDocumentOfItsTypeOnTheStaticFileHost(int type, string? expected)
    {
        GameSettings.Current = GameSettings.Current with { PlatformBridge = new PlatformBridgeSettings { StaticFileHost = new Uri("https://static.example/game/") } };

        VarnelSDK.showProtocol(type);

        Assert.Equal(expected is null ? [] : [new Uri(expected)], _browser.Opened);
    }
}
