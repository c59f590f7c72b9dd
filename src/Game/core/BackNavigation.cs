using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.Selection;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Core;

/// <summary>
/// What "back" (Esc, a gamepad's B) does where the player is: closes the topmost panel when one is open, leaves a
/// level for the level selection, and goes from the level selection to the start screen.
/// </summary>
public static class BackNavigation
{
    /// <summary>Acts on one press of back; true when the press was used (also when an open panel swallowed it).</summary>
    public static bool Back()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.InputEnabled)
        {
            return false;
        }

        if (TopmostPanel() is { } panel)
        {
            return panel.CloseByBack();
        }

        var scenes = SceneInfoManager.Instance;
        if (scenes is not null && SceneInfoManager.CurrentScene is { } current && !manager.FrontPageShown)
        {
            if (current == scenes.LevelScene)
            {
                return BackInLevel();
            }

            if (current == scenes.LevelSelectionScene)
            {
                return CollectionInfoPanelScript.Instance?.CloseBrowsingByBack() == true || manager.ShowFrontPage();
            }
        }

        return false;
    }

    private static bool BackInLevel()
    {
        if (CollectionInfoPanelScript.Instance is { } collection && collection.SceneObject.ActiveInHierarchy)
        {
            LevelManager.CloseCollectionInfo(collection.currentCollection);
            return true;
        }

        if (LevelManager.CurrentFeatureIndex >= 0 && LevelManager.CurrentLevelState == LevelManager.LevelState.QuestionPending)
        {
            LevelManager.FeatureMaskClick();
            return true;
        }

        return LevelManager.LeaveLevel();
    }

    /// <summary>The open message-driven panel drawn in front of the others (the notice before the settings).</summary>
    private static CommonPanelScript? TopmostPanel()
    {
        if (GameLoop.Current is not { } loop)
        {
            return null;
        }

        CommonPanelScript? top = null;
        var scenes = loop.Scenes;
        foreach (var scene in scenes.LoadedScenes.Append(scenes.DontDestroyOnLoadScene).Distinct())
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var panel in root.GetComponentsInChildren<CommonPanelScript>(includeInactive: true))
                {
                    if (panel.SceneObject.ActiveInHierarchy && (top is null || panel is NoticePanelScript))
                    {
                        top = panel;
                    }
                }
            }
        }

        return top;
    }
}
