/*
 * Checks that composing the game's settings from one server address and a set of secrets hands
 * each part its own values. Both tests build the settings anew from the same two static inputs.
 * The first compares addresses, while the second follows the secrets to the parts that use them
 * and then searches the settings' text form for traces of them.
 */
namespace Tessamoor.App.Tests;

public sealed class GameCompositionTests
{
    private static readonly Uri Server = new("http://127.0.0.1:45123/");

    private static readonly SecretSettings Secrets = new()
    {
        SavePassword = "s3cret-pass",
        RealNameKey = "another-key-16ch",
        RealNameAppId = "0123456789abcdef01234567",
    };

    [Fact]
    public void Every_service_address_of_the_game_points_at_the_one_server()
    {
        var settings = GameComposition.SettingsFor(Server, Secrets);

        Assert.Equal(Server, settings.GameManager.StaticFileHost);
        Assert.Equal(Server, settings.Stats.GameServicesAddress);
        Assert.Equal(Server, settings.PlatformBridge.StaticFileHost);
        Assert.Equal(Server, settings.RealName.ServiceAddress);
    }

    [Fact]
    public void The_secrets_reach_the_save_store_and_the_verification_but_not_the_settings_text()
    {
        var settings = GameComposition.SettingsFor(Server, Secrets);

        Assert.Equal(("s3cret-pass", "another-key-16ch", "0123456789abcdef01234567"), (settings.Save.Password, settings.RealName.Key, settings.RealName.AppId));
        // The searches below use only the leading part of a secret, so a text that cuts the value
        // short still fails.
        var shown = settings.ToString();
        Assert.DoesNotContain("s3cret", shown, StringComparison.Ordinal);
        Assert.DoesNotContain("another-key", shown, StringComparison.Ordinal);
        // The ad and analytics keys are not among the secrets passed in, so they are read back
        // from the settings themselves.
        Assert.DoesNotContain(settings.Ads.AppKey, shown, StringComparison.Ordinal);
        Assert.DoesNotContain(settings.Analytics.AppKey, shown, StringComparison.Ordinal);
    }
}
