using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Sound;

public sealed partial class SoundManager
{
    /// <summary>The bed of a level no chapter claims.</summary>
    public long LevelMusicId;

    /// <summary>The bed under the finish panel.</summary>
    public long FinishMusicId;

    /// <summary>The chapters in play order, each named by its first level.</summary>
    public List<ChapterMusic> chapterMusic = [];

    /// <summary>
    /// The bed of <paramref name="levelId"/>: that of the chapter whose first level comes last at or before it in
    /// <paramref name="levelOrder"/>, so levels added to a chapter take its music without a change here.
    /// </summary>
    public long MusicIdOfLevel(string levelId, IReadOnlyList<string> levelOrder)
    {
        ArgumentNullException.ThrowIfNull(levelOrder);
        var at = IndexOf(levelOrder, levelId);
        var id = LevelMusicId;
        var best = -1;
        foreach (var chapter in chapterMusic)
        {
            var first = IndexOf(levelOrder, chapter.FirstLevel);
            if (first < 0)
            {
                Log.Warning($"The chapter music names the level \"{chapter.FirstLevel}\", which the level list does not hold; that chapter's music never plays.");
            }
            else if (first <= at && first > best)
            {
                best = first;
                id = chapter.MusicId;
            }
        }

        return id;
    }

    /// <summary>Changes the music to <paramref name="id"/> with the usual cross-fade; music already playing (or on its way) is left alone.</summary>
    public void ChangeMusic(long id)
    {
        var clip = GetClipFromId(id);
        if (clip is null || player is null || ReferenceEquals(player.MusicClip, clip))
        {
            return;
        }

        player.SwitchBackgroundMusic(clip);
    }

    private static int IndexOf(IReadOnlyList<string> levels, string id)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (string.Equals(levels[i], id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
