using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Core;

/// <summary>Going back from the level selection to the start screen, whose tap leads on again as at start-up.</summary>
public partial class GameManager
{
    private bool _frontPageComing;

    /// <summary>The start screen is up and waits for its tap.</summary>
    public bool FrontPageShown => onInitFinish.IsReady && _startPanelInfo.PanelRoot?.SceneObject.ActiveInHierarchy == true;

    /// <summary>Covers the screen for a moment and shows the start screen over the level selection; false when not on the level selection.</summary>
    public bool ShowFrontPage()
    {
        var selection = SceneInfoManager.Instance?.LevelSelectionScene;
        if (!onInitFinish.IsReady || FrontPageShown || _frontPageComing || selection is null || SceneInfoManager.CurrentScene != selection || !InputEnabled)
        {
            return false;
        }

        Log.Info("Back from the level selection to the start screen.");
        _frontPageComing = true;
        _subscriptions.Add(SceneInfoManager.ShowTransitionType2(new Color(0, 0, 0, 1), LeaveFrontPageSeconds).Take(1).Subscribe(covered =>
        {
            _frontPageComing = false;
            _startPanelInfo.PanelRoot?.SceneObject.SetActive(true);
            AdvertismentManager.HideBanner(string.Empty);
            LevelMusic.ForFrontPage();
            _ = CustomLoadingPanelScript.Instance?.Hide();
        }));
        return true;
    }
}
