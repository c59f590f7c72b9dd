namespace Tessamoor.Services.Analytics;

/// <summary>The page's figures, also served as JSON for the makers' own tools.</summary>
internal sealed record AnalyticsReport(
    long EventCount,
    long InstallCount,
    IReadOnlyList<string> Channels,
    IReadOnlyList<FunnelRow> Funnel,
    IReadOnlyList<RetentionRow> Retention,
    IReadOnlyList<DayRow> Days,
    IReadOnlyList<PlayTimeRow> PlayTime,
    IReadOnlyList<QuestionRow> Questions,
    IReadOnlyList<CountRow> Tips,
    IReadOnlyList<CountRow> StaminaVideos,
    IReadOnlyList<CollectionRow> Collections);

/// <summary>
/// Installs that entered a level, completed it and went on to the next one, with the share of all installs that
/// reached it, the drop from the level before and the share of those who entered that completed it.
/// </summary>
internal sealed record FunnelRow(string Level, long Entered, long Completed, long Next, double ShareOfInstalls, double? DropFromPrevious, double CompletionRate);

/// <summary>
/// One install-day cohort and how many of it came back on day 1, 7 and 30; null where that day is still to come.
/// </summary>
internal sealed record RetentionRow(string InstallDay, long Installs, long? Day1, long? Day7, long? Day30);

/// <summary>Installs made on a day and installs that played on it.</summary>
internal sealed record DayRow(string Day, long Installs, long Active);

/// <summary>Finishes of a level and their play time in minutes: median and 90th percentile.</summary>
internal sealed record PlayTimeRow(string Level, long Finishes, double MedianMinutes, double P90Minutes);

/// <summary>
/// Right and wrong taps and tips on one question ("level_stage_question"), with its text, and per player of its
/// level (installs that entered the level).
/// </summary>
internal sealed record QuestionRow(string Question, string Level, string? Text, long Right, long Wrong, long Tips, long Players)
{
    public double WrongPerPlayer => Players > 0 ? (double)Wrong / Players : 0;

    public double TipsPerPlayer => Players > 0 ? (double)Tips / Players : 0;
}

/// <summary>A count under a label: tips per level, stamina videos per day.</summary>
internal sealed record CountRow(string Label, long Count);

/// <summary>Collectibles found in a level, of how many it holds, and per player who entered it.</summary>
internal sealed record CollectionRow(string Level, long Found, int InLevel, long Players)
{
    public double FoundPerPlayer => Players > 0 ? (double)Found / Players : 0;
}
