namespace Tessamoor.Game.Sound;

/// <summary>A reference by key to a published part of the sound catalogue.</summary>
[Serializable]
public sealed class AssetReference_SoundManager
{
    public string key = string.Empty;

    public AssetReference_SoundManager()
    {
    }

    public AssetReference_SoundManager(string key)
    {
        this.key = key;
    }

    public IObservable<SoundManager_Remote> LoadAssetAsync() => SoundAssetLoading.Load<SoundManager_Remote>(key);
}
