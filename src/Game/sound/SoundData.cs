using Tessamoor.Engine.Audio;

namespace Tessamoor.Game.Sound;

/// <summary>One entry of the sound catalogue: a clip and the number the game plays it by.</summary>
[Serializable]
public sealed class SoundData
{
    public AudioClip? clip;
    public long id;
}
