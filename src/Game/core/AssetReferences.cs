using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Core;

/// <summary>The scene catalogue by key.</summary>
[Serializable]
public sealed class SceneInfoManagerReference : AddressableReference<SceneInfoManager>
{
    public SceneInfoManagerReference()
    {
    }

    public SceneInfoManagerReference(string key)
        : base(key)
    {
    }

    public IObservable<SceneInfoManager?> LoadAssetAsync() => Load();

    /// <summary>Lets the load go; the next request loads again.</summary>
    public void ReleaseAsset() => Release();
}

/// <summary>The configuration asset by key.</summary>
[Serializable]
public sealed class AssetReference_GameConfig : AddressableReference<GameConfig>
{
    public AssetReference_GameConfig()
    {
    }

    public AssetReference_GameConfig(string key)
        : base(key)
    {
    }

    public IObservable<GameConfig?> LoadAssetAsync() => Load();

    /// <summary>Lets the load go; the next request loads again.</summary>
    public void ReleaseAsset() => Release();
}
