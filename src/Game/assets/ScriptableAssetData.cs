using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

/// <summary>An entry for a data asset of the game, set up when loaded and torn down when released.</summary>
[Serializable]
public class ScriptableAssetData : AssetData
{
    public ScriptableAsset? Asset { get; private set; }

    public override void InitComponents()
    {
    }

    public override void OnLoadToMemory(EventMessage data)
    {
        Asset = data.passingObject as ScriptableAsset;
        Asset!.OnLoadToMemory();
    }

    public override void OnReleaseFromMemory(EventMessage data)
    {
        // Let go while still loading, there is no asset yet.
        Asset?.OnReleaseFromMemory();
        Asset = null;
    }

    protected override string? Reject(EngineObject? loaded) => loaded switch
    {
        ScriptableAsset => null,
        null => $"\"{Key}\" loaded as nothing",
        _ => $"\"{Key}\" is a {loaded.GetType().Name}, not a ScriptableAsset",
    };

    protected override void ForgetLoaded() => Asset = null;
}
