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

    /// <summary>
    /// Where the program keeps what it writes about itself (the log): with <paramref name="overridePath"/> that folder;
    /// on Linux $XDG_STATE_HOME/productName, falling back to ~/.local/state/productName; elsewhere the data folder.
    /// </summary>
    public static string ResolveState(string productName, string? overridePath) =>
        ResolveUnder(productName, overridePath, Environment.GetEnvironmentVariable, UsesXdgRules(), "XDG_STATE_HOME", Path.Combine(".local", "state"));

    /// <summary>
    /// Where the program keeps what it can make again (the raster cache): with <paramref name="overridePath"/> that
    /// folder; on Linux $XDG_CACHE_HOME/productName, falling back to ~/.cache/productName; elsewhere the data folder.
    /// </summary>
    public static string ResolveCache(string productName, string? overridePath) =>
        ResolveUnder(productName, overridePath, Environment.GetEnvironmentVariable, UsesXdgRules(), "XDG_CACHE_HOME", ".cache");

    internal static string ResolveUnder(string productName, string? overridePath, Func<string, string?> environment, bool xdgRules, string variable, string underHome)
    {
        var data = Resolve(productName, overridePath, environment, xdgRules);
        if (!xdgRules || !string.IsNullOrWhiteSpace(overridePath))
        {
            return data;
        }

        var chosen = environment(variable);
        if (!string.IsNullOrEmpty(chosen) && Path.IsPathRooted(chosen))
        {
            return Path.Combine(chosen, productName);
        }

        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? data : Path.Combine(home, underHome, productName);
    }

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
