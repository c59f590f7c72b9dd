using Tessamoor.Engine.Core;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Level;

/// <summary>A timeline track bound to a scene transform whose clips glide the level view onto it.</summary>
public sealed class DoFocusTrackAsset(string name = "Focus Track") : TrackAsset(name)
{
    public override Type? BindingType => typeof(Transform);

    protected override bool Accepts(PlayableAsset asset) => asset is DoFocusClip;

    public override PlayableAsset CreateDefaultClip() => new DoFocusClip();
}
