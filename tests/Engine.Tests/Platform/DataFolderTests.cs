/*
 * Checks how DataFolder.Resolve picks a product's folder from an override, the XDG variable or the
 * home folder. Most calls pass the environment in as a delegate and switch the XDG rules on, so
 * their results do not depend on the machine's own variables. A bad product name or an environment
 * with nothing usable must throw.
 */
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// A null, empty or relative XDG value is passed over in favour of .local/share under HOME.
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
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Resolve("Tessamoor", null, name => environment.GetValueOrDefault(name), xdgRules: true));
    }

    [Fact]
    public void An_override_wins_over_the_environment()
    {
        var folder = Path.Combine(Path.GetTempPath(), "chosen");

        // The override comes back as given, without the product name appended.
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
        // The lookup offers a usable folder, so the name alone causes the exception.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(productName, null, _ => "/xdg", xdgRules: true));
    }
}
