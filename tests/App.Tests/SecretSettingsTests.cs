namespace Tessamoor.App.Tests;

public sealed class SecretSettingsTests
{
    [Fact]
    public void UnsetOrBlankVariablesKeepTheBuiltInValues()
    {
        var settings = SecretSettings.FromEnvironment(name => name == SecretSettings.RealNameKeyVariable ? "  " : null);

        Assert.Null(settings.SavePassword);
        Assert.Equal(Game.Services.RealNameSettings.DefaultKey, settings.RealNameKey);
        Assert.Equal(Game.Services.RealNameSettings.DefaultAppId, settings.RealNameAppId);
    }

    [Fact]
    public void TheEnvironmentOverridesEachSecretAndNoneIsShown()
    {
        var values = new Dictionary<string, string>
        {
            [SecretSettings.SavePasswordVariable] = "s3cret-pass",
            [SecretSettings.RealNameKeyVariable] = "another-key-16ch",
            [SecretSettings.RealNameAppIdVariable] = "0123456789abcdef01234567",
        };

        var settings = SecretSettings.FromEnvironment(name => values.GetValueOrDefault(name));

        Assert.Equal(("s3cret-pass", "another-key-16ch", "0123456789abcdef01234567"), (settings.SavePassword, settings.RealNameKey, settings.RealNameAppId));
        Assert.DoesNotContain("s3cret", settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("another-key", settings.ToString(), StringComparison.Ordinal);
    }
}
