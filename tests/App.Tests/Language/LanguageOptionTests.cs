/*
 * Checks how AppOptions.Parse treats --language: a culture name comes back as given, leaving the
 * option out gives null, and a bad or missing value throws AppOptionsException.
 */
namespace Tessamoor.App.Tests.Language;

public sealed class LanguageOptionTests
{
    [Fact]
    public void The_language_option_is_read_and_a_name_that_is_no_culture_is_refused()
    {
        Assert.Equal("en", AppOptions.Parse(["--language", "en"]).Language);
        Assert.Equal("zh-CN", AppOptions.Parse(["--headless", "--language", "zh-CN"]).Language);
        Assert.Null(AppOptions.Parse([]).Language);

        // Compares only a fragment of the message, so the wording around it may change.
        Assert.Contains("language name", Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--language", "../en"])).Message, StringComparison.Ordinal);
        Assert.Contains("needs a value", Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--language"])).Message, StringComparison.Ordinal);
    }
}
