using Tessamoor.Contracts.Analytics;
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services.Analytics;

namespace Tessamoor.Game.Selection;

/// <summary>One collectible with its saved state bits. The bits are independent and only ever set.</summary>
public sealed class CollectionInfo : Engine.Content.DataAsset
{
    public const int COLLECTED_MASK = 1;
    public const int DESC_UNLOCK_MASK = 2;
    public const int TIP_UNLOCK_MASK = 4;

    public string ID = string.Empty;
    public new MLSID Name;
    public MLSID Description;
    public MLSID LocationTip;
    public AddressableSprite Icon = new();

    [NonSerialized]
    private SaveObject<int>? state;

    /// <summary>The saved bits; created by <see cref="Initialize"/>.</summary>
    public SaveObject<int> State => state ?? throw new InvalidOperationException($"Collection \"{ID}\" has not been initialized.");

    public bool Collected => (StateValue & COLLECTED_MASK) != 0;

    public bool DescriptionUnlocked => (StateValue & DESC_UNLOCK_MASK) != 0;

    public bool TipUnlocked => (StateValue & TIP_UNLOCK_MASK) != 0;

    /// <summary>One unit at once on subscription, then one per change of the state.</summary>
    public IObservable<Unit> OnStateChange => State.OnValueChange.DistinctUntilChanged().Select(static _ => Unit.Default);

    private int StateValue => state?.Value ?? 0;

    public void Initialize()
    {
        state?.Dispose();
        state = new SaveObject<int>(ID, 0, true, 0);

        // Warms the cache so that the icon is at hand when the panel or a cell asks for it.
        Icon.LoadSprite().Subscribe(static _ => { });
    }

    public void Collect()
    {
        if (!Collected)
        {
            SendEvent(AnalyticsEvents.ActLevelCollection);
        }

        SetBit(COLLECTED_MASK);
    }

    public void UnlockDescription()
    {
        if (!DescriptionUnlocked)
        {
            SendEvent(AnalyticsEvents.RewardCollection);
        }

        SetBit(DESC_UNLOCK_MASK);
    }

    public void UnlockTip()
    {
        if (!TipUnlocked)
        {
            SendEvent(AnalyticsEvents.RewardCollection);
        }

        SetBit(TIP_UNLOCK_MASK);
    }

    protected override void OnUnloaded()
    {
        state?.Dispose();
        state = null;
    }

    private void SetBit(int mask)
    {
        if ((State.Value & mask) == mask)
        {
            return;
        }

        State.SetValue(State.Value | mask, true);
    }

    private void SendEvent(string eventName) =>
        GameAnalysisManager.SendEvent(
            GameAnalysisManager.KEY_CUSTOM,
            eventName,
            new Dictionary<string, object> { [AnalyticsEvents.CollectionKey] = ID });
}
