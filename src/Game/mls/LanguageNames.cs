namespace Tessamoor.Game.Mls;

/// <summary>
/// Languages are named by culture ("zh-CN", "en"): a table of texts and a font that can draw them are all a new one
/// needs. The old enumeration names stay readable in content.
/// </summary>
public static class LanguageNames
{
    public const string SimplifiedChinese = "zh-CN";
    public const string English = "en";

    /// <summary>The culture name of a language named in content or on the command line; empty for none.</summary>
    public static string Normalize(string? name)
    {
        var trimmed = name?.Trim() ?? string.Empty;
        if (trimmed.Length == 0 || trimmed == nameof(SupportLanguageType.UNKNOWN))
        {
            return string.Empty;
        }

        return trimmed == nameof(SupportLanguageType.简体中文) ? SimplifiedChinese : trimmed.Replace('_', '-');
    }

    /// <summary>
    /// How much faster than Chinese a language's dialogue types: an ideograph carries about a word, a Latin letter a
    /// third of a syllable, so letters type three times as fast to read at the same pace.
    /// </summary>
    public static float TypingSpeedFactor(string culture) => WritesIdeographs(culture) ? 1f : 3f;

    /// <summary>
    /// Whether the language is written in ideographs (or is not known, as before any table is read), where a line
    /// may end after any character; other languages end lines between words.
    /// </summary>
    public static bool WritesIdeographs(string culture) =>
        LanguagePart(Normalize(culture)).ToLowerInvariant() is "zh" or "ja" or "ko" or "";

    /// <summary>The enumeration value of a culture: only Simplified Chinese has one.</summary>
    public static SupportLanguageType ToSupportLanguage(string culture) =>
        string.Equals(culture, SimplifiedChinese, StringComparison.OrdinalIgnoreCase) ? SupportLanguageType.简体中文 : SupportLanguageType.UNKNOWN;

    public static string FromSupportLanguage(SupportLanguageType language) =>
        language == SupportLanguageType.简体中文 ? SimplifiedChinese : string.Empty;

    /// <summary>
    /// The culture of a POSIX locale ("en_GB.UTF-8" gives "en-GB"); none for an unset locale or the neutral "C" and
    /// "POSIX", which say nothing about the player's language.
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        var name = locale.Split('.', '@')[0].Trim();
        return name.Length == 0 || name is "C" or "POSIX" ? null : name.Replace('_', '-');
    }

    /// <summary>
    /// The available language that serves <paramref name="wanted"/>: the same culture, else one of the same language
    /// ("en-GB" is served by "en", "zh" and "zh-Hans" by "zh-CN"); none when no table speaks it.
    /// </summary>
    public static string? Match(string? wanted, IEnumerable<string> available)
    {
        var culture = Normalize(wanted);
        if (culture.Length == 0)
        {
            return null;
        }

        var list = available.Select(Normalize).Where(c => c.Length > 0).ToList();
        var exact = list.Find(c => string.Equals(c, culture, StringComparison.OrdinalIgnoreCase));
        if (exact is not null)
        {
            return exact;
        }

        var language = LanguagePart(culture);
        return list.Find(c => string.Equals(LanguagePart(c), language, StringComparison.OrdinalIgnoreCase));
    }

    private static string LanguagePart(string culture)
    {
        var dash = culture.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? culture : culture[..dash];
    }
}
