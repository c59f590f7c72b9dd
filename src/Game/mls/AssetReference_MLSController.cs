namespace Tessamoor.Game.Mls;

/// <summary>A reference by key to published text tables.</summary>
[Serializable]
public sealed class AssetReference_MLSController
{
    public string key = string.Empty;

    public AssetReference_MLSController()
    {
    }

    public AssetReference_MLSController(string key)
    {
        this.key = key;
    }

    public IObservable<MLSController_Remote> LoadAssetAsync() => MlsAssetLoading.Load<MLSController_Remote>(key);
}
