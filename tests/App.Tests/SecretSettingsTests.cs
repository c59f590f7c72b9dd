/*
 * Checks how secrets are read through a lookup function, which lets the tests supply variables
 * without touching the environment of the process.
 */
namespace Tessamoor.App.Tests;

public sealed class SecretSettingsTests
{
    [Fact]
    public void Unset_or_blank_variables_keep_the_built_in_values()
    {
        // One lookup covers both cases: the real-name key is two spaces and the other variables
        // are null. The save password has no built-in value, so it stays null.
        var settings = SecretSettings.FromEnvironment(name => name == SecretSettings.RealNameKeyVariable ? "  " : null);

        Assert.Null(settings.SavePassword);
        Assert.Equal(Game.Services.RealNameSettings.DefaultKey, settings.RealNameKey);
        Assert.Equal(Game.Services.RealNameSettings.DefaultAppId, settings.RealNameAppId);
    }

    [Fact]
    public void The_environment_overrides_each_secret_and_none_is_shown()
    {
        var values = new Dictionary<string, string>
        {
            [SecretSettings.SavePasswordVariable] = "s3cret-pass",
            [SecretSettings.RealNameKeyVariable] = "another-key-16ch",
            [SecretSettings.RealNameAppIdVariable] = "0123456789abcdef01234567",
        };

        // A name missing from the dictionary yields null, just like an unset variable.
        var settings = SecretSettings.FromEnvironment(name => values.GetValueOrDefault(name));

        Assert.Equal(("s3cret-pass", "another-key-16ch", "0123456789abcdef01234567"), (settings.SavePassword, settings.RealNameKey, settings.RealNameAppId));
        Assert.DoesNotContain("s3cret", settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("another-key", settings.ToString(), StringComparison.Ordinal);
    }
}
