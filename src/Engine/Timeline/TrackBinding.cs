using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Timeline;

/// <summary>Which object a player gives one track. A record so that copies of a template rebind to their own objects.</summary>
[Serializable]
public sealed class TrackBinding
{
    public TrackAsset? Track;
    public EngineObject? Target;
}
