/*
 * Checks how RemoteConfiguration.Apply writes a JSON body over a GameConfig, and how SizeText
 * words a byte count. Apply takes the member named by GameChannel, or else "default"; with neither
 * usable it returns false, logs one error and leaves the config alone.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Core;

public sealed class RemoteConfigurationTests
{
    /// <summary>
    /// These values are neither zero nor false, so a field reset by Apply can be told from one left
    /// alone.
    /// </summary>
    private static GameConfig Config(string channel = "douyin") => new()
    {
        GameChannel = channel,
        InterstitalErrorCount = 9,
        EnableErrorInterstitial = true,
        NeedRealNameVerify = true,
        StaminaPanelCloseButtonShowingDelay = 7f,
    };

    [Fact]
    public void The_channels_member_wins_over_default()
    {
        var config = Config();
        Assert.True(RemoteConfiguration.Apply(config, """{"default":{"wrong":1,"fcm":true},"douyin":{"wrong":4,"wrongfunction":true,"fcm":true,"rewarddelay":2.5}}"""));
        // The 4 comes from "douyin"; the 1 under "default" is ignored.
        Assert.Equal((4, true, true, 2.5f), (config.InterstitalErrorCount, config.EnableErrorInterstitial, config.NeedRealNameVerify, config.StaminaPanelCloseButtonShowingDelay));
    }

    [Fact]
    public void Default_is_the_fallback_and_missing_fields_read_as_zero_or_false()
    {
        var config = Config("unknown-channel");
        Assert.True(RemoteConfiguration.Apply(config, """{"default":{"wrong":2}}"""));
        // Only "wrong" is given, so the other three lose their starting true, true and 7 instead
        // of keeping them.
        Assert.Equal((2, false, false, 0f), (config.InterstitalErrorCount, config.EnableErrorInterstitial, config.NeedRealNameVerify, config.StaminaPanelCloseButtonShowingDelay));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"other":{"wrong":1}}""")]
    [InlineData("[1,2]")]
    [InlineData("""{"default":null}""")]
    public void An_unusable_body_is_logged_and_leaves_the_assets_values(string body)
    {
        using var log = new CaptureSink();
        var config = Config();

        Assert.False(RemoteConfiguration.Apply(config, body));

        Assert.Equal((9, true, true, 7f), (config.InterstitalErrorCount, config.EnableErrorInterstitial, config.NeedRealNameVerify, config.StaminaPanelCloseButtonShowingDelay));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each unit is 1024 of the one before, with at most two decimals: 1234567 / 1048576 = 1.177,
    /// shown as 1.18 MB. TB is the last step, so 2048 TB is not carried further.
    /// </summary>
    [Theory]
    [InlineData(0, "0 B")]
    [InlineData(1023, "1023 B")]
    [InlineData(1536, "1.5 KB")]
    [InlineData(1048576, "1 MB")]
    [InlineData(1234567, "1.18 MB")]
    [InlineData(3 * 1048576, "3 MB")]
    [InlineData(1024d * 1024 * 1024 * 1024 * 2048, "2048 TB")]
    public void Sizes_are_shown_in_the_largest_fitting_unit(double bytes, string expected) => Assert.Equal(expected, SizeText.GetSizeString(bytes));
}
