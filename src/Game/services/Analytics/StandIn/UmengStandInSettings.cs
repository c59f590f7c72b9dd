namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>How the desktop stand-in of the analytics SDK keeps the events.</summary>
public sealed class UmengStandInSettings
{
    public const string DefaultFileName = "analytics.jsonl";

    /// <summary>The file in the data folder that receives one JSON line per event.</summary>
    public string FileName { get; init; } = DefaultFileName;

    /// <summary>Where each event is also posted as a form field "event"; none by default, as no server takes them yet.</summary>
    public Uri? PostAddress { get; init; }
}
