namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>How the desktop stand-in of the analytics SDK keeps the events.</summary>
public sealed class UmengStandInSettings
{
    /// <summary>The header that carries <see cref="PostToken"/>.</summary>
    public const string TokenHeader = "X-Analytics-Token";

    public const string DefaultFileName = "analytics.jsonl";

    /// <summary>The file in the data folder that receives one JSON line per event.</summary>
    public string FileName { get; init; } = DefaultFileName;

    /// <summary>
    /// Where the recorded events are posted in batches (the services' <c>analytics/events</c>); none: they stay in
    /// the file.
    /// </summary>
    public Uri? PostAddress { get; init; }

    /// <summary>The token the embedded services take batches with (one per run); none for external services.</summary>
    public string? PostToken { get; init; }

    /// <summary>
    /// Largest size of the event file: past it, what was sent is dropped, then the oldest unsent events (logged).
    /// </summary>
    public long MaxFileBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>
    /// Free space on the data folder's disk that events never take, so the save can always be written; below it,
    /// events are dropped (logged once until there is room again).
    /// </summary>
    public long ReserveBytes { get; init; } = 2 * 1024 * 1024;
}
