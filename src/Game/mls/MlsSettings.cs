namespace Tessamoor.Game.Mls;

/// <summary>Where the language of a run comes from; the composition root sets it before start-up.</summary>
public sealed class MlsSettings
{
    /// <summary>A language asked for on the command line: used for the run, ahead of the player's saved choice.</summary>
    public string? Language { get; init; }

    /// <summary>The system's locale (LANG), used when the player has not chosen a language.</summary>
    public string? SystemLocale { get; init; }
}
