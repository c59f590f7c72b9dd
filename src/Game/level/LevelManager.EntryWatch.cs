using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Routines;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Level;

/// <summary>
/// An entry whose level scene never comes (its content never loads, or its root never reports) is given up after a
/// while: the player gets a notice over the level selection, and the next entry works.
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>How long the level scene of an entry may take to appear, counted from the start of the fade.</summary>
    public const double EntryTimeoutSeconds = 30;

    private static void WatchEntry(LevelSession session, SceneInfo? scene)
    {
        Run(async () =>
        {
            await Frames.Delay(EntryTimeoutSeconds, ignoreTimeScale: true);
            if (Session != session || session.State != LevelState.EnteringScene)
            {
                return;
            }

            Log.Error($"Level {session.Level?.ID} did not appear within {EntryTimeoutSeconds:0} s; the entry is given up.");
            session.State = LevelState.Animating;
            if (scene is not null)
            {
                SceneInfoManager.AbandonEnter(scene);
            }

            if (SceneInfoManager.Instance?.LevelSelectionScene is { } selection && SceneInfoManager.CurrentScene != selection)
            {
                SceneInfoManager.EnterScene(selection);
            }

            if (UI.Panels.CustomLoadingPanelScript.Instance is { } loading)
            {
                _ = loading.Hide();
            }

            EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel) { passingInt = 0 });
        }, nameof(WatchEntry));
    }
}
