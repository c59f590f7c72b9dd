using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Stats;

/// <summary>
/// Where stat labels take a localized format from; the game manager's localized-text lookup is set here at start-up.
/// Until then every ID reads as a missing text does: "ID-" followed by the ID.
/// </summary>
public static class StatsLabelLocalization
{
    private static Func<string, string> getMls = MissingText;

    static StatsLabelLocalization()
    {
        StaticState.Register(nameof(StatsLabelLocalization), () => getMls = MissingText);
    }

    public static Func<string, string> GetMls
    {
        get => getMls;
        set => getMls = value ?? MissingText;
    }

    private static string MissingText(string id) => "ID-" + id;
}
