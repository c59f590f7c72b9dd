using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Assets;

/// <summary>One-shot loads whose release is tied to a stream.</summary>
public static class AssetsHandler
{
    /// <summary>Loads <paramref name="path"/>, hands the result (none after a failure) to the callback, and releases the load at the first value of <paramref name="releaseObserver"/>.</summary>
    public static void LoadAssetAsync<T>(string path, Action<T?>? callback, IObservable<Unit>? releaseObserver)
        where T : class
    {
        var loader = GameAssets.Loader;
        var handle = loader.LoadAssetAsync<T>(path);
        if (callback is not null)
        {
            handle.Completed += finished => callback(finished.Result);
        }

        releaseObserver?.Take(1).Subscribe(_ => loader.Release(handle));
    }
}
