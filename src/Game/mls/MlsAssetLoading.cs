using System.Reactive.Linq;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Mls;

/// <summary>The loader localized texts and pictures come from; set at start-up.</summary>
public static class MlsAssetLoading
{
    static MlsAssetLoading()
    {
        StaticState.Register(nameof(MlsAssetLoading), () => Loader = null);
    }

    public static AssetLoader? Loader { get; set; }

    /// <summary>The asset once, then completion; a failed load arrives as the stream's error.</summary>
    internal static IObservable<T> Load<T>(string key)
        where T : class
    {
        var loader = Loader ?? throw new InvalidOperationException($"No asset loader is set, so \"{key}\" cannot be loaded.");
        return loader.LoadAssetAsync<T>(key).ToObservable()
            .Select(asset => asset ?? throw new ContentLoadException(key, "its load ended without an asset"));
    }
}
