namespace Tessamoor.Game.Sound;

/// <summary>A catalogue sound chosen in authored fields.</summary>
[Serializable]
public record struct AudioClipID
{
    public long id;

    public AudioClipID(long id)
    {
        this.id = id;
    }

    public readonly void PlayAsEffectSound(bool loop = false) => SoundManager.Instance?.PlayEffectSound(id, loop);
}
