namespace Tessamoor.Engine.Timeline;

/// <summary>A track for any custom clips; its binding is passed to their behaviours as it is.</summary>
public sealed class PlayableTrack(string name = "Playable Track") : TrackAsset(name);
