using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Assets;

/// <summary>
/// A lazy reference to one asset by key: loaded once on first request and handed out as a stream; one release lets it
/// go for every holder. Users are not counted.
/// </summary>
[Serializable]
public abstract class AddressableReference<T>
    where T : class
{
    /// <summary>The asset's address in the loader.</summary>
    public string key = string.Empty;

    private AssetHandle<T>? _handle;

    protected AddressableReference()
    {
    }

    protected AddressableReference(string key)
    {
        this.key = key;
    }

    /// <summary>From 0 to 1; 0 before the first load.</summary>
    public float LoadProgress => _handle?.PercentComplete ?? 0f;

    /// <summary>A load finished with an asset.</summary>
    public bool IsLoaded => _handle is { IsDone: true, Result: not null };

    /// <summary>Why the last load failed, or null while it runs, after it succeeded or before any.</summary>
    public Exception? LoadError => _handle is { IsDone: true } done ? done.OperationException : null;

    /// <summary>The asset once (none after a failed load or for a blank key), then completion.</summary>
    protected IObservable<T?> Load()
    {
        if (_handle is { IsDone: true } done)
        {
            return Observable.Return(done.Result);
        }

        if (string.IsNullOrWhiteSpace(key))
        {
            return Observable.Return<T?>(null);
        }

        var handle = _handle ??= GameAssets.Loader.LoadAssetAsync<T>(key);
        return Observable.Create<T?>(observer =>
        {
            void Deliver(OperationHandle<T> finished)
            {
                observer.OnNext(finished.Result);
                observer.OnCompleted();
            }

            handle.Completed += Deliver;
            return Disposable.Create(() => handle.Completed -= Deliver);
        });
    }

    /// <summary>Releases the load, if any; the next request loads again.</summary>
    protected void Release()
    {
        if (_handle is null)
        {
            return;
        }

        if (GameAssets.IsInitialized)
        {
            GameAssets.Loader.Release(_handle);
        }

        _handle = null;
    }
}
