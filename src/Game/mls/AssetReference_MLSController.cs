using System.Reactive.Linq;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Mls;

/// <summary>A reference by key to published text tables.</summary>
[Serializable]
public sealed class AssetReference_MLSController : AddressableReference<MLSController_Remote>
{
    public AssetReference_MLSController()
    {
    }

    public AssetReference_MLSController(string key)
        : base(key)
    {
    }

    /// <summary>The tables once; a load that fails (the loader has logged why) ends the stream with an error.</summary>
    public IObservable<MLSController_Remote> LoadAssetAsync() =>
        Load().Select(tables => tables ?? throw new ContentLoadException(key, "the published text tables did not load"));
}
