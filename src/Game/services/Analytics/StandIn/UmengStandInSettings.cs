namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>How the desktop stand-in of the analytics SDK keeps the events.</summary>
public sealed class UmengStandInSettings
{
    public const string DefaultFileName = "analytics.jsonl";

    /// <summary>The file in the data folder that receives one JSON line per event.</summary>
    public string FileName { get; init; } = DefaultFileName;

    /// <summary>
    /// Where the recorded events are posted in batches (the services' <c>analytics/events</c>); none: they stay in
    /// the file.
    /// </summary>
    public Uri? PostAddress { get; init; }
}
