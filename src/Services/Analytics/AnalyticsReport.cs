namespace Tessamoor.Services.Analytics;

/// <summary>The figures the page draws.</summary>
internal sealed record AnalyticsReport(
    long EventCount,
    long InstallCount,
    IReadOnlyList<string> Channels,
    IReadOnlyList<FunnelRow> Funnel,
    IReadOnlyList<TapRow> Taps,
    IReadOnlyList<CountRow> Tips,
    IReadOnlyList<CountRow> StaminaVideos,
    IReadOnlyList<PlayTimeRow> PlayTime);

/// <summary>Installs that entered a level, completed it and went on to the next one.</summary>
internal sealed record FunnelRow(string Level, long Entered, long Completed, long Next);

/// <summary>Right and wrong taps on one question ("level_stage_question").</summary>
internal sealed record TapRow(string Question, long Right, long Wrong);

/// <summary>A count under a label: tips per level, stamina videos per day.</summary>
internal sealed record CountRow(string Label, long Count);

/// <summary>Finishes of a level and their mean play time in minutes.</summary>
internal sealed record PlayTimeRow(string Level, long Finishes, double AverageMinutes);
