using Tessamoor.Engine.Audio;

namespace Tessamoor.Engine.Timeline;

/// <summary>Plays sound clips on its bound audio source.</summary>
public sealed class AudioTrack(string name = "Audio Track") : TrackAsset(name)
{
    public override Type BindingType => typeof(AudioSource);

    /// <summary>Adds a sound starting at <paramref name="start"/>, as long as the clip unless told otherwise.</summary>
    public TimelineClip AddSound(AudioClip clip, double start, double? duration = null, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return CreateClip(new AudioPlayableAsset { Clip = clip, Loop = loop }, start, duration ?? clip.Length, clip.Name);
    }

    protected override bool Accepts(PlayableAsset asset) => asset is AudioPlayableAsset;

    public override PlayableAsset CreateDefaultClip() => new AudioPlayableAsset();
}
