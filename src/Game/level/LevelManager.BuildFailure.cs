using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Level;

/// <summary>
/// A level whose content cannot be built: the entry backs out to where it came from with a notice naming the file,
/// and the player keeps everything (the stamina the entry cost is not charged again on the next try).
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>The file and rule that stopped the last level entry; null once a level is built.</summary>
    public static ContentError? BuildFailure { get => RunState.BuildFailure; private set => RunState.BuildFailure = value; }

    /// <summary>A level entry backed out because of a broken file.</summary>
    public static event Action<LevelInfo, ContentError>? BuildFailed
    {
        add => RunState.BuildFailed += value;
        remove => RunState.BuildFailed -= value;
    }

    private static LevelRun RunState => Engine.Loop.LoopServices.Current.Get<LevelRun>();

    /// <summary>A broken file met after start-up; taken when a level entry is waiting for content.</summary>
    private static bool TakeLateContentFailure(ContentError error)
    {
        if (!EntryUnderWay)
        {
            return false;
        }

        FailBuild(CurrentLevel!, error);
        return true;
    }

    /// <summary>The level's own templates, once loaded: the file and rule of the first that did not load.</summary>
    private static ContentError? TemplateFailure(LevelInfo level)
    {
        foreach (var template in new[] { level.MainTemplate, level.FeatureTemplate })
        {
            if (!string.IsNullOrWhiteSpace(template.key) && (template.LoadError is not null || !template.IsLoaded))
            {
                return ContentError.From(template.key, template.LoadError);
            }
        }

        return null;
    }

    private static void FailBuild(LevelInfo level, ContentError error)
    {
        if (CurrentLevel != level)
        {
            return;
        }

        BuildFailure = error;
        Log.Error($"Level {level.ID} cannot be built: {error}");
        // The entry ends here: nothing of the level that could not be built stays for the next one.
        Engine.Loop.LoopServices.Current.Remove<LevelSession>();
        level.Release();

        var levelScene = SceneInfoManager.Instance?.LevelScene;
        if (levelScene is not null && SceneInfoManager.CurrentScene == levelScene)
        {
            SceneInfoManager.BackScene();
        }
        else if (levelScene is not null)
        {
            SceneInfoManager.AbandonEntry(levelScene);
        }

        if (CustomLoadingPanelScript.Instance is { } loading)
        {
            Run(loading.Hide, nameof(FailBuild));
        }

        RunState.RaiseBuildFailed(level, error);
    }
}
