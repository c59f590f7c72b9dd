namespace Tessamoor.Game.Sound;

/// <summary>One chapter's music bed: it plays in the chapter's first level and every level after it, up to the next chapter's.</summary>
[Serializable]
public sealed class ChapterMusic
{
    public string FirstLevel = string.Empty;
    public long MusicId;
}
