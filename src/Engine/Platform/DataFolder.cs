namespace Tessamoor.Engine.Platform;

/// <summary>The folder where the program keeps what it writes for the player (saves, logs).</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder of <paramref name="productName"/>: <paramref name="overridePath"/> when given,
    /// otherwise on Linux and other Unix systems $XDG_DATA_HOME/productName, falling back to
    /// ~/.local/share/productName; on Windows and macOS the user's local application data folder.
    /// </summary>
    public static string Resolve(string productName, string? overridePath) =>
        Resolve(productName, overridePath, Environment.GetEnvironmentVariable, UsesXdgRules());

    internal static string Resolve(string productName, string? overridePath, Func<string, string?> environment, bool xdgRules)
    {
        if (string.IsNullOrWhiteSpace(productName)
            || productName.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0
            || productName is "." or "..")
        {
            throw new ArgumentException($"The product name '{productName}' cannot name a folder.", nameof(productName));
        }

        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        return Path.Combine(BaseFolder(environment, xdgRules), productName);
    }

    private static string BaseFolder(Func<string, string?> environment, bool xdgRules)
    {
        if (!xdgRules)
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }

        // XDG: a relative value is invalid and must be ignored.
        var xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return xdgDataHome;
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException(
                "Cannot find the data folder: neither XDG_DATA_HOME nor HOME is set. Set one of them or pass a data folder in the settings.");
        }

        return Path.Combine(home, ".local", "share");
    }

    private static bool UsesXdgRules() => !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
}
