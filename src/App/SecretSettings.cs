namespace Tessamoor.App;

/// <summary>
/// The build's keys and passwords, overridable from the environment so a build can ship its own without a code
/// change; the defaults are the game's built-in values. Never logged.
/// </summary>
public sealed record SecretSettings
{
    public const string SavePasswordVariable = "TESSAMOOR_SAVE_PASSWORD";
    public const string RealNameKeyVariable = "TESSAMOOR_REALNAME_KEY";
    public const string RealNameAppIdVariable = "TESSAMOOR_REALNAME_APPID";

    /// <summary>Null means the save store's own default, the product name.</summary>
    public string? SavePassword { get; init; }

    public string RealNameKey { get; init; } = Game.Services.RealNameSettings.DefaultKey;

    public string RealNameAppId { get; init; } = Game.Services.RealNameSettings.DefaultAppId;

    public static SecretSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var defaults = new SecretSettings();
        return new SecretSettings
        {
            SavePassword = NonEmpty(read(SavePasswordVariable)),
            RealNameKey = NonEmpty(read(RealNameKeyVariable)) ?? defaults.RealNameKey,
            RealNameAppId = NonEmpty(read(RealNameAppIdVariable)) ?? defaults.RealNameAppId,
        };
    }

    public override string ToString() => "SecretSettings(hidden)";

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
