/*
 * Checks the platform bridge: what it reads from the registered activity at start-up, and which
 * links it opens. An activity is registered first, then VarnelSDK.Initialize looks it up by class
 * name and copies its banner values into static members. Links go to a recording opener instead of
 * a real browser, and the log is captured so that refusals can be asserted.
 */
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
    public void Initialize_reads_the_banner_size_of_the_registered_activity()
    {
        DesktopActivity.Register(new DesktopActivitySettings { BannerWidth = 728, BannerHeight = 90, SmartBannerSize = true });

        VarnelSDK.Initialize();

        Assert.NotNull(VarnelSDK.sdkInstance);
        Assert.Equal((728, 90, true), (VarnelSDK.bannerWidth, VarnelSDK.bannerHeight, VarnelSDK.smartBannerSize));
    }

    /// <summary>
    /// The default registration does not help while the settings name another class, so the first
    /// Initialize throws. After a registration under the configured name, the same call succeeds,
    /// so a failed attempt does not block a later one.
    /// </summary>
    [Fact]
    public void The_activity_is_found_under_the_configured_class_name_only()
    {
        GameSettings.Current = GameSettings.Current with { PlatformBridge = new PlatformBridgeSettings { ActivityClassName = "org.example.Other" } };
        DesktopActivity.Register(new DesktopActivitySettings());

        Assert.Throws<ClassBridgeException>(VarnelSDK.Initialize);

        DesktopActivity.Register(new DesktopActivitySettings { BannerWidth = 1 }, "org.example.Other");
        VarnelSDK.Initialize();
        Assert.Equal(1, VarnelSDK.bannerWidth);
    }

    /// <summary>
    /// The instance offers the two banner sizes but nothing else, such as the smart banner flag.
    /// The gap must surface in Initialize, and sdkInstance must stay null, so no half-read bridge
    /// is left behind.
    /// </summary>
    [Fact]
    public void An_activity_missing_a_member_fails_at_start_up()
    {
        var partial = new ClassBridgeObject(PlatformBridgeSettings.DefaultActivityClassName)
            .WithField("bannerHeight", () => 50)
            .WithField("bannerWidth", () => 320);
        ClassBridge.Register(new ClassBridgeObject(PlatformBridgeSettings.DefaultActivityClassName).WithField("Instance", () => partial));

        Assert.Throws<ClassBridgeException>(VarnelSDK.Initialize);
        Assert.Null(VarnelSDK.sdkInstance);
    }

    [Fact]
    public void Join_QQ_group_opens_the_group_link_from_the_settings()
    {
        DesktopActivity.Register(new DesktopActivitySettings { QQGroupUrl = "https://groups.example/tessamoor" });
        VarnelSDK.Initialize();

        VarnelSDK.joinQQGroup();

        Assert.Equal([new Uri("https://groups.example/tessamoor")], _browser.Opened);
    }

    /// <summary>
    /// An empty link, a script and a local file are refused at the moment of opening, not in
    /// Initialize, and leave a warning or error in the log.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void Join_QQ_group_opens_nothing_without_a_web_link(string url)
    {
        DesktopActivity.Register(new DesktopActivitySettings { QQGroupUrl = url });
        VarnelSDK.Initialize();

        VarnelSDK.joinQQGroup();

        Assert.Empty(_browser.Opened);
        Assert.Contains(_log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
    }

    /// <summary>
    /// Type 0 is the first document and 1 the second; other numbers open nothing. The documents sit
    /// at the root of the host, so the /game/ path of the setting is dropped. No Initialize call is
    /// needed, as the address comes from the settings.
    /// </summary>
    [Theory]
    [InlineData(0, "https://static.example/yinsi.htm")]
    [InlineData(1, "https://static.example/useragreement.htm")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void Show_protocol_opens_the_legal_document_of_its_type_on_the_static_file_host(int type, string? expected)
    {
        GameSettings.Current = GameSettings.Current with { PlatformBridge = new PlatformBridgeSettings { StaticFileHost = new Uri("https://static.example/game/") } };

        VarnelSDK.showProtocol(type);

        Assert.Equal(expected is null ? [] : [new Uri(expected)], _browser.Opened);
    }
}
