using System.Reactive;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Selection;

/// <summary>One collectible with its saved state bits.</summary>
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

    public bool Collected => throw new NotImplementedException();

    public bool DescriptionUnlocked => throw new NotImplementedException();

    public bool TipUnlocked => throw new NotImplementedException();

    /// <summary>One unit at once on subscription, then one per change of the state.</summary>
    public IObservable<Unit> OnStateChange => throw new NotImplementedException();

    public void Initialize() => throw new NotImplementedException();

    public void Collect() => throw new NotImplementedException();

    public void UnlockDescription() => throw new NotImplementedException();

    public void UnlockTip() => throw new NotImplementedException();
}
