using Tessamoor.Contracts.Analytics;
using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Services;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Core;

/// <summary>
/// The start-up stages after creation, each started by the end of the one before, and the notice panel whose retry
/// repeats a failed stage.
/// </summary>
public partial class GameManager
{
    public const float LeaveFrontPageSeconds = 0.3f;

    /// <summary>The text ids of the notice panel's message, by reason.</summary>
    public static string NoticeTextId(NoticeReason reason) => reason switch
    {
        NoticeReason.ServerTime => "ui.notice.serverTime",
        NoticeReason.Download => "ui.notice.download",
        _ => "ui.notice.network",
    };

    /// <summary>
    /// Stage 2: the stats (they wait for the server's time), then the sound. Only the server's time offers a retry:
    /// a missing manager is broken content, and a sound manager that cannot start leaves the game silent.
    /// </summary>
    public async Task InitLocalManager()
    {
        if (statsManager is not { } stats || soundManager is not { } sound)
        {
            StartupFailure.Report(new ContentError(StartScene.StartKey, $"the GameManager \"{SceneObject.Name}\" has no {(statsManager is null ? nameof(statsManager) : nameof(soundManager))}"));
            return;
        }

        try
        {
            await stats.Initialize();
        }
        catch (Exception ex) when (!IsGone)
        {
            Log.Exception(ex, this, nameof(InitLocalManager));
            ShowNoticeWithRetry(NoticeReason.ServerTime, () => _ = InitLocalManager());
            return;
        }

        if (IsGone)
        {
            return;
        }

        try
        {
            sound.Initialize();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this, nameof(SoundManager.Initialize));
            Log.Error("The sound manager could not start; the game goes on without sound.");
        }

        if (!StatsManager.GetBoolStatsValue(StatsType.GA_Enter))
        {
            GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.StartFrontPage);
            StatsManager.SetBoolStatsValue(StatsType.GA_Enter, true);
        }

        _ = StartLoadRemoteAssets();
    }

    /// <summary>
    /// Stage 3: the content update, the configuration asset, then at once the managers' remote assets and the
    /// remote configuration file; when all have ended, stage 4. A failure of any of them offers a retry of the stage.
    /// </summary>
    public async Task StartLoadRemoteAssets()
    {
        try
        {
            if (!await ContentUpdate.Run(_startPanelInfo, _stageCancellation.Token) && !IsGone)
            {
                ShowNoticeWithRetry(NoticeReason.Download, () => _ = StartLoadRemoteAssets());
                return;
            }

            if (IsGone)
            {
                return;
            }

            var config = await gameConfigReference.LoadAssetAsync().FirstAsync();
            if (config is null)
            {
                // A failed load stays cached in the reference; the retry must load afresh.
                var error = gameConfigReference.LoadError;
                gameConfigReference.ReleaseAsset();
                if (!ContentError.IsTransferFailure(error))
                {
                    StartupFailure.Report(ContentError.From(gameConfigReference.key, error));
                    return;
                }

                throw new InvalidOperationException($"The configuration asset \"{gameConfigReference.key}\" did not load.", error);
            }

            UseConfig(config);

            // The sound manager's, then the localization's, then the stats', then the remote configuration file.
            var loads = new List<IObservable<Unit>>
            {
                RequireSet(soundManager, nameof(soundManager)).LoadRemoteAssets(),
                RequireSet(mlsController, nameof(mlsController)).LoadRemoteAssets(),
            };
            if (statsManager is { } stats)
            {
                loads.Add(stats.LoadRemoteAssets());
            }

            loads.Add(FetchRemoteConfiguration(config));

            // The joined stream ends when every load has ended; the first failure ends it at once.
            await loads.Select(load => load.DefaultIfEmpty().LastAsync()).Merge().DefaultIfEmpty().LastAsync();
            if (IsGone)
            {
                return;
            }

            Log.Info("RemoteAssets load finish");
            StartLoadSceneInfos();
        }
        catch (Exception ex) when (!IsGone)
        {
            Log.Exception(ex, this, nameof(StartLoadRemoteAssets));
            ShowNoticeWithRetry(NoticeReason.Network, () => _ = StartLoadRemoteAssets());
        }
    }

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

        LoadSceneCatalogue();
    }

    /// <summary>An unreadable body keeps the asset's values; a failed transfer fails the stream.</summary>
    private static IObservable<Unit> FetchRemoteConfiguration(GameConfig config)
    {
        var settings = GameSettings.Current;
        var url = new Uri(settings.GameManager.StaticFileHost ?? settings.PlatformBridge.StaticFileHost, RemoteConfiguration.Path);
        return HttpOf(settings.GameManager).GetText(url)
            .Select(body =>
            {
                RemoteConfiguration.Apply(config, body);
                return Unit.Default;
            });
    }

    /// <summary>A catalogue that does not load offers a retry of the load alone.</summary>
    private void LoadSceneCatalogue()
    {
        _subscriptions.Add(sceneInfoManagerReference.LoadAssetAsync().Take(1)
            .SelectMany(manager =>
            {
                var loaded = manager ?? throw new InvalidOperationException($"The scene catalogue \"{sceneInfoManagerReference.key}\" did not load.");
                loaded.Initialize();
                return SceneInfoManager.OnInitFinish;
            })
            .Subscribe(_ => MakeStartPanelReady(), ex =>
            {
                var loadError = sceneInfoManagerReference.LoadError;
                sceneInfoManagerReference.ReleaseAsset();
                if (loadError is not null && !ContentError.IsTransferFailure(loadError))
                {
                    StartupFailure.Report(ContentError.From(sceneInfoManagerReference.key, loadError));
                    return;
                }

                Log.Exception(ex, this, nameof(LoadSceneCatalogue));
                ShowNoticeWithRetry(NoticeReason.Network, LoadSceneCatalogue);
            }));
    }

    private void WirePermissionButtons()
    {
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
            var taps = panelRoot.SceneObject.GetComponent<PointerClickRelay>() ?? panelRoot.SceneObject.AddComponent<PointerClickRelay>();
            _subscriptions.Add(taps.OnClick.Subscribe(_ => OnStartPanelTap()));
        }

        onInitFinish.SetReady();
    }

    private void OnStartPanelTap()
    {
        var startPanel = _startPanelInfo.PanelRoot?.SceneObject;
        if (Level.LevelManager.EnterTutorialLevel())
        {
            _subscriptions.Add(EventBus.Receive()
                .Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneInstantiated))
                .Take(1)
                .Subscribe(_ => startPanel?.SetActive(false)));
        }
        else
        {
            _subscriptions.Add(SceneInfoManager.ShowTransitionType2(new Color(0, 0, 0, 1), LeaveFrontPageSeconds).Take(1).Subscribe(_ =>
            {
                if (SceneInfoManager.Instance?.LevelSelectionScene is { } levelSelection)
                {
                    SceneInfoManager.EnterScene(levelSelection);
                }

                startPanel?.SetActive(false);
            }));
        }

        if (!StatsManager.GetBoolStatsValue(StatsType.GA_EnterClick))
        {
            GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.StartClickFrontPage);
            StatsManager.SetBoolStatsValue(StatsType.GA_EnterClick, true);
        }
    }

    /// <summary>
    /// Shows the notice and waits for one tap on retry; the retry runs once the panel's hide animation has ended.
    /// A later failure replaces the wait, so one tap never runs two retries.
    /// </summary>
    private void ShowNoticeWithRetry(NoticeReason reason, Action retry)
    {
        var info = _noticePanelInfo;
        if (info.Message is { } message)
        {
            message.Text = GetMls(NoticeTextId(reason));
        }

        var panel = info.Base ?? throw new InvalidOperationException("The game manager's notice panel has no activation animation (NoticePanelInfo.Base).");
        var wait = new CompositeDisposable { panel.SetActive(true).Subscribe() };
        if (info.RetryButton is { } retryButton)
        {
            wait.Add(retryButton.OnClickAsObservable().Take(1)
                .SelectMany(_ => panel.SetActive(false).LastOrDefaultAsync())
                .Subscribe(_ => retry()));
        }

        _noticeWait.Disposable = wait;
    }
}
