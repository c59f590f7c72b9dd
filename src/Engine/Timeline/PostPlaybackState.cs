namespace Tessamoor.Engine.Timeline;

/// <summary>What an activation track leaves its object as when playback stops.</summary>
public enum PostPlaybackState
{
    /// <summary>As the last evaluation left it.</summary>
    LeaveAsIs,
    Active,
    Inactive,

    /// <summary>As it was before playback started.</summary>
    Revert,
}
