namespace Tessamoor.Game.Level;

/// <summary>Warming and letting go of what a level scene needs; one release per load.</summary>
public sealed partial class LevelInfo
{
    /// <summary>Fills the asset cache only: nobody waits for or reads these loads.</summary>
    public void Load()
    {
        MainTemplate.LoadTemplate().Subscribe(_ => { });
        FeatureTemplate.LoadTemplate().Subscribe(_ => { });
        foreach (var avatar in DialogueAvatars)
        {
            avatar.LoadSprite().Subscribe(_ => { });
        }

        foreach (var clip in Stage1Clips.Concat(Stage2Clips))
        {
            clip.LoadClip().Subscribe(_ => { });
        }
    }

    public void Release()
    {
        MainTemplate.ReleaseTemplate();
        FeatureTemplate.ReleaseTemplate();
        foreach (var avatar in DialogueAvatars)
        {
            avatar.ReleaseSprite();
        }

        foreach (var clip in Stage1Clips.Concat(Stage2Clips))
        {
            clip.ReleaseClip();
        }
    }
}
