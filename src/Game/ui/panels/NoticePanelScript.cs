/*
 * Opens one notice variant per message: preparePanel picks the variant by the message's number,
 * stores the message's callback, fills in the stamina texts and starts the timer that reveals the
 * close button. Awake wires the buttons, and the video button hands OnStaminaReward to the ad
 * call; that handler adds the stamina, runs the stored callback and reports an event. CloseByBack
 * reads the close button's active state, so the same timer governs both ways of closing.
 */
using Tessamoor.Contracts.Analytics;
using System.Reactive.Disposables;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.UI.Panels;

/// <summary>The notice panel: one variant shown per opening, a close button that appears late, and the stamina video.</summary>
public sealed class NoticePanelScript : CommonPanelScript
{
    public const string StaminaRecoverPlace = "StaminaRecover";

    /// <summary>
    /// Indexed by the message's passingInt, so reordering the list shows a different variant for
    /// the same message.
    /// </summary>
    public List<TypeData> typeDataList = [];
    public Button? closeButton;
    public Button? staminaAdButton;

    /// <summary>The video button's caption, which names the stamina the video gives.</summary>
    public FormatMlsProvider? staminaAdText;
    public StaminaNoticeText? staminaInfo;

    [NonSerialized]
    public Action? callback;

    /// <summary>
    /// Holds one timer at a time: assigning a new one disposes the last, so a timer left from an
    /// earlier opening cannot reveal the button early in the next.
    /// </summary>
    private readonly SerialDisposable _closeButtonDelay = new();

    /// <summary>The parts shown for one variant of the notice.</summary>
    [Serializable]
    public sealed class TypeData
    {
        public List<SceneObject> targetObjects = [];
    }

    protected override void Awake()
    {
        closeButton?.OnClickAsObservable().Subscribe(_ => ClosePanel(null)).AddTo(this);
        staminaAdButton?.OnClickAsObservable().Subscribe(_ => AdvertismentManager.ShowRV(OnStaminaReward, null, StaminaRecoverPlace)).AddTo(this);
        _closeButtonDelay.AddTo(this);
    }

    /// <exception cref="ArgumentOutOfRangeException">The message names no variant of this panel.</exception>
    protected override void preparePanel(EventMessage data)
    {
        // Checked before anything is hidden, so a bad number leaves the panel's parts and callback
        // as they were.
        if (data.passingInt < 0 || data.passingInt >= typeDataList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(data), data.passingInt, $"The notice panel has {typeDataList.Count} variants.");
        }

        // Hiding every variant first matters when variants share an object: the chosen variant is
        // switched on last and wins.
        foreach (var variant in typeDataList)
        {
            variant.targetObjects.ForEach(o => o.SetActive(false));
        }

        typeDataList[data.passingInt].targetObjects.ForEach(o => o.SetActive(true));
        callback = data.callback2;
        staminaAdText?.SetArguments(GameManager.Instance?.GameConfig?.AdStaminaRewardCount ?? 0);
        // Tested after the switch above, because the chosen variant decides whether this text is
        // visible.
        if (staminaInfo is not null && staminaInfo.SceneObject.ActiveInHierarchy)
        {
            var config = GameManager.Instance?.GameConfig;
            var cost = string.Equals(data.passingString, StaminaNoticeText.CollectionPlace, StringComparison.Ordinal)
                ? config?.CollectionStaminaCost ?? 0
                : config?.LevelStaminaCost ?? 0;
            staminaInfo.Show(data.passingString, cost);
        }

        if (closeButton is { } close)
        {
            close.SceneObject.SetActive(false);
            var delay = GameManager.Instance?.GameConfig?.StaminaPanelCloseButtonShowingDelay ?? 0f;
            _closeButtonDelay.Disposable = FrameStreams.Timer(delay).Subscribe(_ => close.SceneObject.SetActive(true));
        }
    }

    /// <summary>Back closes the notice only once its close button shows; before that the press is spent on nothing.</summary>
    public override bool CloseByBack()
    {
        if (closeButton is { } close && !close.SceneObject.ActiveSelf)
        {
            return true;
        }

        return base.CloseByBack();
    }

    /// <summary>
    /// Reads the callback when the reward arrives, not at the click. The stamina is added first, so
    /// an action resumed by the callback already finds it counted.
    /// </summary>
    private void OnStaminaReward()
    {
        var count = GameManager.Instance?.GameConfig?.AdStaminaRewardCount ?? 0;
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, count, string.Empty);
        callback?.Invoke();
        GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.RewardStrength);
    }
}
