using System.Reactive.Linq;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Sound;

/// <summary>A reference by key to a published part of the sound catalogue.</summary>
[Serializable]
public sealed class AssetReference_SoundManager : AddressableReference<SoundManager_Remote>
{
    public AssetReference_SoundManager()
    {
    }

    public AssetReference_SoundManager(string key)
        : base(key)
    {
    }

    /// <summary>The part once; a load that fails (the loader has logged why) ends the stream with an error.</summary>
    public IObservable<SoundManager_Remote> LoadAssetAsync() =>
        Load().Select(part => part ?? throw new ContentLoadException(key, "the published sound list did not load"));
}
