/*
 * Tells GameRun's headless loop why its wait ran out, for the error it logs. The checks run in a
 * fixed order and the first match wins, so an active notice panel hides a waiting agreement or
 * real-name panel. It only reads the game's state.
 */
using Tessamoor.Game.Core;

namespace Tessamoor.App;

/// <summary>Where start-up stands, in words, for a run that did not get to the start panel's ready sign.</summary>
public static class StartupReport
{
    public static string Describe()
    {
        if (GameManager.Instance is not { } manager)
        {
            return "the first scene was not placed (no game manager).";
        }

        if (manager._noticePanelInfo.Base is { SceneObject.ActiveSelf: true })
        {
            var message = manager._noticePanelInfo.Message?.Text;
            return $"the notice panel shows \"{message}\" (a service did not answer).";
        }

        if (manager._permissionPanel.root is { ActiveSelf: true })
        {
            return "the user agreement waits for the player.";
        }

        if (manager._realNamePanel is { SceneObject.ActiveSelf: true })
        {
            return "the real-name panel waits for the player.";
        }

        // With no panel showing, GameConfig marks the stage: null means it has not been set yet.
        return manager.GameConfig is null ? "the local or remote stage is still running." : "the scene catalogue is still loading.";
    }
}
