using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Content;

/// <summary>
/// The addressable asset loader: loads templates, data assets, pictures, sounds and text tables by key, shares one
/// load per key with a reference count, and downloads changed content from the content server into the cache.
/// Every operation completes on a later frame on the main loop; file work runs on the thread pool. Failures become
/// failed handles with the key and the cause, logged once.
/// </summary>
public sealed partial class AssetLoader : IDisposable
{
    private readonly GameLoop _loop;
    private readonly ContentSettings _settings;
    private readonly ContentTypeRegistry _registry;
    private readonly HttpClient? _http;
    private readonly ContentFiles _files;
    private readonly Dictionary<string, LoadOperation> _operations = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _shutdown = new();
    private Task<CatalogLocator>? _initialization;
    private CatalogLocator? _locator;
    private bool _disposed;

    public AssetLoader(ContentSettings settings, ContentTypeRegistry registry, GameLoop? loop = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(registry);
        _settings = settings;
        _registry = registry;
        _loop = loop ?? GameLoop.RequireCurrent;
        if (settings.ContentServer is not null)
        {
            _http = settings.HttpHandler is null ? new HttpClient() : new HttpClient(settings.HttpHandler, disposeHandler: false);
            _http.Timeout = settings.RequestTimeout;
        }

        _files = new ContentFiles(settings, _http);
    }

    public ContentTypeRegistry Registry => _registry;

    /// <summary>The active catalogue's locator, once initialised.</summary>
    public IResourceLocator? Locator => _locator;

    /// <summary>The active catalogue, once initialised.</summary>
    public ContentCatalog? Catalog => _locator?.Active;

    /// <summary>Reference count of a key's load (0 when not loaded); for diagnostics and tests.</summary>
    public int ReferenceCount(string key) => _operations.TryGetValue(key, out var op) ? op.RefCount : 0;

    /// <summary>
    /// Reads the shipped catalogue (<c>catalog.json</c> in the content folder, or a scan of <c>Assets/</c> when there
    /// is none) and yields its locator. Loads start it themselves; calling it again after a failure retries.
    /// </summary>
    public OperationHandle<IResourceLocator> InitializeAsync()
    {
        var handle = new OperationHandle<IResourceLocator>();
        _ = CompleteAsync<IResourceLocator>(handle, async () => await EnsureInitializedAsync().ConfigureAwait(false), ContentCatalog.FileName);
        return handle;
    }

    private Task<CatalogLocator> EnsureInitializedAsync()
    {
        if (_initialization is null || _initialization.IsFaulted || _initialization.IsCanceled)
        {
            _initialization = Task.Run(ReadShippedCatalog, _shutdown.Token);
        }

        return _initialization;
    }

    private CatalogLocator ReadShippedCatalog()
    {
        try
        {
            var file = Path.Combine(_settings.ContentRoot, ContentCatalog.FileName);
            var catalog = File.Exists(file)
                ? ContentCatalog.Parse(File.ReadAllBytes(file), ContentCatalog.FileName)
                : ContentCatalog.Build(_settings.ContentRoot);

            // Loads that start later see this locator; the remote catalogue may replace it.
            var locator = new CatalogLocator(catalog, catalog);
            Interlocked.CompareExchange(ref _locator, locator, null);
            return locator;
        }
        catch (IOException ex)
        {
            throw new ContentLoadException(ContentCatalog.FileName, $"the content catalogue could not be read ({ex.Message})", null, ex);
        }
    }

    /// <summary>Runs work off the loop and completes the handle with its result on a later frame; never throws.</summary>
    private async Task CompleteAsync<T>(OperationHandle<T> handle, Func<Task<T>> work, string what)
    {
        T result;
        try
        {
            result = await Task.Run(work, _shutdown.Token).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            await new MainLoopHop(_loop);
            FailLater(handle, AsLoadException(what, ex));
            return;
        }

        await new MainLoopHop(_loop);
        SucceedLater(handle, result);
    }

    private void SucceedLater<T>(OperationHandle<T> handle, T result) =>
        _loop.Waiters.NextFrame(() => handle.Succeed(result), _loop.Clock.FrameCount);

    /// <summary>Logs the failure once and completes the handle with it on a later frame.</summary>
    private void FailLater<T>(OperationHandle<T> handle, ContentLoadException error)
    {
        Log.Error(error.Message);
        _loop.Waiters.NextFrame(() => handle.Fail(error), _loop.Clock.FrameCount);
    }

    private static ContentLoadException AsLoadException(string key, Exception ex) => ex switch
    {
        ContentLoadException load => load,
        ContentFileException file => new ContentLoadException(key, file.Message, null, file) { TransferFailed = file.Transfer },
        OperationCanceledException => new ContentLoadException(key, "the loader was shut down", null, ex),
        _ => new ContentLoadException(key, $"{ex.GetType().Name}: {ex.Message}", null, ex),
    };

    /// <summary>Stops running work and unloads everything still loaded.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _shutdown.Cancel();
        foreach (var op in _operations.Values.ToArray())
        {
            Unload(op);
        }

        _operations.Clear();
        _http?.Dispose();
        _shutdown.Dispose();
    }
}
