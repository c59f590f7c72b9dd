using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Sound;

/// <summary>
/// One entry of the sound catalogue: a clip and the number the game plays it by. Content names the loaded WAV
/// (<see cref="sound"/>); its clip is made when it is first needed, so only the sounds that play are decoded.
/// </summary>
[Serializable]
public sealed class SoundData
{
    public AudioClip? clip;
    [IncrementalIdentifier(IncrementalIdentifierType.AudioClip, 10000)]
    public long id;
    public SoundAsset? sound;

    /// <summary>The clip, made from the authored sound the first time.</summary>
    public AudioClip? Clip => clip ??= sound is null ? null : SoundClipConverter.ToClip(sound);
}
