using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>A load (or an instantiation) of one key; holds one reference until given back with <see cref="AssetLoader.Release{T}"/>.</summary>
public sealed class AssetHandle<T> : OperationHandle<T>
    where T : class
{
    internal AssetHandle(AssetLoader loader, string key)
    {
        Loader = loader;
        Key = key;
    }

    public string Key { get; }

    /// <summary>False once released; a released handle never completes.</summary>
    public bool IsValid => !Released;

    internal AssetLoader Loader { get; }

    internal LoadOperation? Operation { get; set; }

    internal bool Released { get; set; }

    /// <summary>The clone made by an instantiation, destroyed on release.</summary>
    internal SceneObject? Instance { get; set; }
}
