namespace Tessamoor.Engine.Timeline;

/// <summary>What a player does when its time reaches the timeline's duration.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stop and report it.</summary>
    None,

    /// <summary>Stay on the last moment, still playing.</summary>
    Hold,

    /// <summary>Start over from zero.</summary>
    Loop,
}
