using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Level;

/// <summary>Which bed plays where: the front page's on the start screen and the level list, a chapter's in its levels, the finish's under the finish panel.</summary>
public static class LevelMusic
{
    public static void ForLevel(LevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (SoundManager.Instance is { } sounds)
        {
            sounds.ChangeMusic(sounds.MusicIdOfLevel(level.ID, [.. LevelManager.Levels.Select(l => l.ID)]));
        }
    }

    public static void ForFinish() => SoundManager.Instance?.ChangeMusic(SoundManager.Instance.FinishMusicId);

    public static void ForFrontPage() => SoundManager.Instance?.ChangeMusic(SoundManager.Instance.InitBackgroundMusicId);
}
