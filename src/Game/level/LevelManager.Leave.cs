using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>Leaving a level for the level selection: the back control, Esc and the finish panel's way back.</summary>
public sealed partial class LevelManager
{
    /// <summary>
    /// Whether the player may leave now: not while the level is being entered, a step or a stage advances or a flow
    /// runs, each of which would go on over a scene that is gone.
    /// </summary>
    public static bool CanLeaveLevel =>
        CurrentLevel is not null
        && SceneInfoManager.CurrentScene is { } scene && scene == SceneInfoManager.Instance?.LevelScene
        && CurrentLevelState is LevelState.QuestionPending or LevelState.WrongClick or LevelState.Talking or LevelState.TalkPending
            or LevelState.TipShowing or LevelState.Finish;

    /// <summary>
    /// Goes back to the level selection behind the short black transition. What the level saved stays saved, and a
    /// level once entered is played, so coming back costs nothing. False when leaving is not possible now.
    /// </summary>
    public static bool LeaveLevel()
    {
        if (!CanLeaveLevel)
        {
            return false;
        }

        if (CurrentLevelState == LevelState.TipShowing)
        {
            LevelRootScript.Instance?.HideTip();
        }

        Log.Info($"Leaving level {CurrentLevel!.ID} for the level selection.");

        // Nothing is judged while the screen is being covered, and what was running ends with the scene.
        CurrentLevelState = LevelState.Animating;
        ForgetKeptTap();
        SceneInfoManager.BackScene();
        return true;
    }
}
