/*
 * Takes start-up from the finished remote loads to the player's first tap. Without a stored
 * agreement, StartLoadSceneInfos shows the permission panel and stops, and the OK button calls it
 * again. Otherwise the scene catalogue loads, MakeStartPanelReady arms the start panel, and a tap
 * leads to the tutorial level or to level selection. Subscriptions made along the way are
 * collected in _subscriptions, except the real-name gate, which has its own holder.
 */
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Services;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Core;

public partial class GameManager
{
    public const float LeaveFrontPageSeconds = 0.3f;
    public const string StartClickFrontPageEvent = "KVRM-Start_ClickFrontPage";

    [NonSerialized]
    private bool _permissionButtonsWired;

    /// <summary>
    /// Assigning a new gate disposes the one before it, so a repeated stage leaves a single gate
    /// running.
    /// </summary>
    [NonSerialized]
    private readonly SerialDisposable _realNameGate = new();

    /// <summary>
    /// Stage 4: the user agreement on the first run, the real-name gate when configured, then the scene catalogue;
    /// once it is ready the start panel waits for the tap. Runs again after the agreement is accepted.
    /// </summary>
    public void StartLoadSceneInfos()
    {
        if (!StatsManager.GetBoolStatsValue(StatsType.PermissionAccept))
        {
            WirePermissionButtons();
            _permissionPanel.root?.SetActive(true);
            return;
        }

        if (GameConfig?.NeedRealNameVerify == true)
        {
            var panel = _realNamePanel ?? throw new InvalidOperationException("The game manager has no real-name panel.");
            _realNameGate.Disposable = RealNameGate.Start(panel);
        }

        // The gate is started but not waited for, so the catalogue loads while it runs.
        LoadSceneCatalogue();
    }

    /// <summary>A catalogue that does not load offers a retry of the load alone.</summary>
    private void LoadSceneCatalogue()
    {
        _subscriptions.Add(sceneInfoManagerReference.LoadAssetAsync().Take(1)
            .SelectMany(manager =>
            {
                // An exception thrown inside SelectMany travels down the stream as an error, so a
                // null catalogue ends in the same handler as a failed load.
                var loaded = manager ?? throw new InvalidOperationException($"The scene catalogue \"{sceneInfoManagerReference.key}\" did not load.");
                loaded.Initialize();
                // The stream continues with the catalogue's own finish signal, so the start panel
                // becomes ready on that signal and not merely when the asset has loaded.
                return SceneInfoManager.OnInitFinish;
            })
            .Subscribe(_ => MakeStartPanelReady(), ex =>
            {
                Engine.Logging.Log.Exception(ex, this, nameof(LoadSceneCatalogue));
                // Released before the retry, because a failed load stays cached in the reference
                // and would be handed out again.
                sceneInfoManagerReference.ReleaseAsset();
                ShowNoticeWithRetry(NoticeReason.Network, LoadSceneCatalogue);
            }));
    }

    private void WirePermissionButtons()
    {
        // Wiring the buttons a second time would make one tap on OK run the stage twice.
        if (_permissionButtonsWired)
        {
            return;
        }

        _permissionButtonsWired = true;
        var panel = _permissionPanel;
        if (panel.Reject is { } reject)
        {
            _subscriptions.Add(reject.OnClickAsObservable().Subscribe(_ => Application.Quit()));
        }

        if (panel.OK is { } ok)
        {
            _subscriptions.Add(ok.OnClickAsObservable().Subscribe(_ =>
            {
                panel.root?.SetActive(false);
                // The flag must be stored before the stage runs again, or the check at its top
                // would bring the panel straight back.
                StatsManager.SetBoolStatsValue(StatsType.PermissionAccept, true);
                StartLoadSceneInfos();
            }));
        }

        if (panel.UP is { } userAgreement)
        {
            _subscriptions.Add(userAgreement.OnClickAsObservable().Subscribe(_ => VarnelSDK.showProtocol(1)));
        }

        if (panel.PP is { } privacyPolicy)
        {
            _subscriptions.Add(privacyPolicy.OnClickAsObservable().Subscribe(_ => VarnelSDK.showProtocol(0)));
        }
    }

    private void MakeStartPanelReady()
    {
        var info = _startPanelInfo;
        if (info.ReadySign is { } readySign)
        {
            readySign.Text = GetMls(info.ReadySignText);
            readySign.SceneObject.SetActive(true);
        }

        info.ProgressBase?.SetActive(false);
        if (info.PanelRoot is { } panelRoot)
        {
            // Reuses a relay already on the panel and adds one only when there is none.
            var taps = panelRoot.SceneObject.GetComponent<PointerClickRelay>() ?? panelRoot.SceneObject.AddComponent<PointerClickRelay>();
            _subscriptions.Add(taps.OnClick.Subscribe(_ => OnStartPanelTap()));
        }

        // Set last, so whoever reacts to it finds the start panel already waiting for taps.
        onInitFinish.Value = true;
    }

    private void OnStartPanelTap()
    {
        var startPanel = _startPanelInfo.PanelRoot?.SceneObject;
        if (EnterTutorialLevel())
        {
            // On the tutorial path the start panel stays up until the first scene-instantiated
            // message, so it covers the screen while the level is being built.
            _subscriptions.Add(EventBus.Receive()
                .Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneInstantiated))
                .Take(1)
                .Subscribe(_ => startPanel?.SetActive(false)));
        }
        else
        {
            // Otherwise the switch waits for the first signal of a transition to opaque black,
            // given 0.3 seconds; the panel is then hidden even when no level selection scene is
            // set.
            _subscriptions.Add(SceneInfoManager.ShowTransitionType2(new Color(0, 0, 0, 1), LeaveFrontPageSeconds).Take(1).Subscribe(_ =>
            {
                if (SceneInfoManager.Instance?.LevelSelectionScene is { } levelSelection)
                {
                    SceneInfoManager.EnterScene(levelSelection);
                }

                startPanel?.SetActive(false);
            }));
        }

        // As with the stage 2 event, a stored flag limits this one to the first tap.
        if (!StatsManager.GetBoolStatsValue(StatsType.GA_EnterClick))
        {
            GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, StartClickFrontPageEvent);
            StatsManager.SetBoolStatsValue(StatsType.GA_EnterClick, true);
        }
    }
}
