/*
 * Checks how DataFolder turns a product name, an optional override and a few environment variables
 * into one folder path. The tests pass a lookup function, mostly backed by a small dictionary, so
 * they never alter the process's own variables. Resolve covers the data folder, and ResolveUnder
 * does the same for the log and the caches with a variable and a home subfolder named by the
 * caller.
 */
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// An absolute XDG_DATA_HOME is used with the product name appended. Unset, empty and relative
    /// values all fall back to HOME, so "relative/data" with /home/ann gives
    /// /home/ann/.local/share/Tessamoor.
    /// </summary>
    public static TheoryData<string?, string?, string> XdgCases => new()
    {
        { "/xdg/data", "/home/ann", "/xdg/data/Tessamoor" },
        { null, "/home/ann", "/home/ann/.local/share/Tessamoor" },
        { "", "/home/ann", "/home/ann/.local/share/Tessamoor" },
        { "relative/data", "/home/ann", "/home/ann/.local/share/Tessamoor" },
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void Linux_follows_the_xdg_rules(string? xdgDataHome, string? home, string expected)
    {
        // GetValueOrDefault returns null for a name missing here, which is how an unset variable
        // looks to the resolver.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Resolve("Tessamoor", null, name => environment.GetValueOrDefault(name), xdgRules: true));
    }

    public static TheoryData<string, string?, string?, string> StateAndCacheCases => new()
    {
        { "XDG_STATE_HOME", "/xdg/state", "/home/ann", "/xdg/state/Tessamoor" },
        { "XDG_STATE_HOME", null, "/home/ann", "/home/ann/.local/state/Tessamoor" },
        { "XDG_STATE_HOME", "relative/state", "/home/ann", "/home/ann/.local/state/Tessamoor" },
        { "XDG_CACHE_HOME", "/xdg/cache", "/home/ann", "/xdg/cache/Tessamoor" },
        { "XDG_CACHE_HOME", "", "/home/ann", "/home/ann/.cache/Tessamoor" },
    };

    [Theory]
    [MemberData(nameof(StateAndCacheCases))]
    public void The_log_and_the_caches_follow_the_xdg_state_and_cache_rules(string variable, string? value, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { [variable] = value, ["HOME"] = home };
        // The fallback below HOME is the caller's choice: with no usable value, state goes to
        // .local/state and caches to .cache.
        var underHome = variable == "XDG_STATE_HOME" ? Path.Combine(".local", "state") : ".cache";

        Assert.Equal(expected, DataFolder.ResolveUnder("Tessamoor", null, name => environment.GetValueOrDefault(name), xdgRules: true, variable, underHome));
    }

    [Fact]
    public void With_an_override_or_without_xdg_rules_the_log_and_the_caches_stay_in_the_data_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "chosen");
        // Both XDG variables hold usable absolute paths, so a result under /xdg would show that
        // the override or the xdgRules flag had been ignored.
        var environment = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = "/xdg/state", ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = "/xdg/data" };

        Assert.Equal(folder, DataFolder.ResolveUnder("Tessamoor", folder, name => environment.GetValueOrDefault(name), xdgRules: true, "XDG_STATE_HOME", ".local/state"));
        // The folder without XDG rules is not spelled out; it only has to equal what Resolve
        // returns for the same input.
        Assert.Equal(DataFolder.Resolve("Tessamoor", null, name => environment.GetValueOrDefault(name), xdgRules: false),
            DataFolder.ResolveUnder("Tessamoor", null, name => environment.GetValueOrDefault(name), xdgRules: false, "XDG_STATE_HOME", ".local/state"));
    }

    [Fact]
    public void An_override_wins_over_the_environment()
    {
        var folder = Path.Combine(Path.GetTempPath(), "chosen");

        // The override comes back exactly as given, without the product name appended, although
        // the lookup answers "/xdg" for each name.
        Assert.Equal(folder, DataFolder.Resolve("Tessamoor", folder, _ => "/xdg", xdgRules: true));
        Assert.Equal(folder, DataFolder.Resolve("Tessamoor", folder));
    }

    [Fact]
    public void Without_home_or_xdg_the_error_says_what_to_set()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve("Tessamoor", null, _ => null, xdgRules: true));

        Assert.Contains("XDG_DATA_HOME", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void A_product_name_that_is_not_one_folder_is_rejected(string productName)
    {
        // The lookup offers a usable folder, so only the name can cause the failure. Assert.Throws
        // wants exactly ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(productName, null, _ => "/xdg", xdgRules: true));
    }
}
