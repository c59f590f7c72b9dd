using Tessamoor.Engine.Logging;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Mls;

/// <summary>
/// Which language a run starts in: the one asked for on the command line, else the player's saved choice, else the
/// system's language, else Simplified Chinese, the language the game was written in (or the tables' first).
/// </summary>
public static class LanguageChoice
{
    /// <summary>The system data key of the player's chosen language.</summary>
    public const string SavedLanguageKey = "setting.language";

    public static string Choose(IReadOnlyList<string> available, MlsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(available);
        ArgumentNullException.ThrowIfNull(settings);
        var first = LanguageNames.Match(LanguageNames.SimplifiedChinese, available) ?? (available.Count > 0 ? available[0] : string.Empty);
        if (LanguageNames.Match(settings.Language, available) is { } asked)
        {
            return asked;
        }

        if (!string.IsNullOrWhiteSpace(settings.Language))
        {
            Log.Warning($"No text table speaks the language \"{settings.Language}\" asked for; the game has {string.Join(", ", available)}.");
        }

        if (LanguageNames.Match(Saved, available) is { } saved)
        {
            return saved;
        }

        var system = LanguageNames.FromLocale(settings.SystemLocale);
        if (system is null)
        {
            return first;
        }

        // A system language no table speaks reads English best, where there is English.
        return LanguageNames.Match(system, available) ?? LanguageNames.Match(LanguageNames.English, available) ?? first;
    }

    /// <summary>The player's saved choice, or empty text when there is none (or no save store yet).</summary>
    public static string Saved => SaveHandler.IsReady ? SaveHandler.GetSystemData(SavedLanguageKey, string.Empty) : string.Empty;

    public static void Save(string culture) => SaveHandler.SetSystemData(SavedLanguageKey, culture, true);
}
