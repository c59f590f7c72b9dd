using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Timeline;

/// <summary>Which object a player gives one track. A record so that copies of a template rebind to their own objects.</summary>
[Serializable]
public sealed class TrackBinding
{
    public TrackAsset? Track;

    /// <summary>Names the track instead of <see cref="Track"/>: how a template binds a track of a timeline file.</summary>
    public string TrackName = string.Empty;

    public EngineObject? Target;

    internal bool Binds(TrackAsset track) =>
        ReferenceEquals(Track, track) || (Track is null && TrackName.Length > 0 && string.Equals(TrackName, track.Name, StringComparison.Ordinal));
}
