namespace Tessamoor.Engine.Content;

public sealed partial class AssetLoader
{
    /// <summary>Largest catalogue accepted from the server.</summary>
    private const long MaxCatalogBytes = 16L * 1024 * 1024;

    /// <summary>Bytes still to download for the keys and all their dependencies: files neither shipped nor already in the cache as the catalogue lists them.</summary>
    public OperationHandle<long> GetDownloadSizeAsync(IEnumerable<string> keys)
    {
        var wanted = keys.ToArray();
        var handle = new OperationHandle<long>();
        _ = CompleteAsync(handle, async () =>
        {
            var pending = await PendingDownloadsAsync(wanted).ConfigureAwait(false);
            return pending.Sum(e => e.Size);
        }, DescribeKeys(wanted));
        return handle;
    }

    /// <summary>
    /// Downloads what <see cref="GetDownloadSizeAsync"/> counts into the cache, one file after another, each checked
    /// against the catalogue before it is kept. Progress is readable every frame; the handle is the caller's to keep.
    /// </summary>
    public DownloadHandle DownloadDependenciesAsync(IEnumerable<string> keys)
    {
        var wanted = keys.ToArray();
        var handle = new DownloadHandle(_loop);
        _ = CompleteAsync(handle, async () =>
        {
            var pending = await PendingDownloadsAsync(wanted).ConfigureAwait(false);
            handle.SetTotal(pending.Sum(e => e.Size));
            long downloaded = 0;
            foreach (var entry in pending)
            {
                var bytes = await _files.DownloadAsync(entry, handle.AddBytes, _shutdown.Token).ConfigureAwait(false);
                downloaded += bytes.LongLength;
            }

            return downloaded;
        }, DescribeKeys(wanted));
        return handle;
    }

    /// <summary>Fetches the server's catalogue and yields the keys that are new, changed or gone compared with the active one.</summary>
    public OperationHandle<IReadOnlyList<string>> CheckForCatalogUpdatesAsync()
    {
        var handle = new OperationHandle<IReadOnlyList<string>>();
        _ = CompleteAsync<IReadOnlyList<string>>(handle, async () =>
        {
            var active = (await EnsureInitializedAsync().ConfigureAwait(false)).Active;
            var remote = await FetchRemoteCatalogAsync().ConfigureAwait(false);
            return ChangedKeys(active, remote);
        }, ContentCatalog.FileName);
        return handle;
    }

    /// <summary>Fetches the server's catalogue and makes it the active one; new and changed files then come from the cache (downloaded first).</summary>
    public OperationHandle<IResourceLocator> UpdateCatalogsAsync()
    {
        var handle = new OperationHandle<IResourceLocator>();
        _ = CompleteAsync<IResourceLocator>(handle, async () =>
        {
            var shipped = (await EnsureInitializedAsync().ConfigureAwait(false)).LocalCatalog;
            var remote = await FetchRemoteCatalogAsync().ConfigureAwait(false);
            var locator = new CatalogLocator(remote, shipped);
            Interlocked.Exchange(ref _locator, locator);
            return locator;
        }, ContentCatalog.FileName);
        return handle;
    }

    private async Task<List<CatalogEntry>> PendingDownloadsAsync(string[] keys)
    {
        var locator = await EnsureInitializedAsync().ConfigureAwait(false);
        var current = _locator ?? locator;
        var merged = current.Active.MergedDependencies(keys, out var missing);
        if (missing.Count > 0)
        {
            throw new ContentLoadException(DescribeKeys(keys), $"the catalogue has no key {string.Join(", ", missing.Select(k => $"\"{k}\""))}");
        }

        var pending = new List<CatalogEntry>();
        foreach (var entry in merged)
        {
            if (!current.IsShipped(entry) && await _files.TryReadCachedAsync(entry, _shutdown.Token).ConfigureAwait(false) is null)
            {
                pending.Add(entry);
            }
        }

        return pending;
    }

    private async Task<ContentCatalog> FetchRemoteCatalogAsync()
    {
        if (_http is null || _settings.ContentServer is null)
        {
            throw new ContentLoadException(ContentCatalog.FileName, "no content server is set");
        }

        var bytes = await _files.FetchAsync(_files.ContentUri(ContentCatalog.FileName), MaxCatalogBytes, ContentCatalog.FileName, null, _shutdown.Token)
            .ConfigureAwait(false);
        return ContentCatalog.Parse(bytes, "the content server's " + ContentCatalog.FileName);
    }

    private static List<string> ChangedKeys(ContentCatalog active, ContentCatalog remote)
    {
        var changed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in remote.Entries)
        {
            if (!active.TryGet(entry.Key, out var old) || !old.SameFileAs(entry) || !old.Dependencies.SequenceEqual(entry.Dependencies))
            {
                changed.Add(entry.Key);
            }
        }

        changed.UnionWith(active.Keys.Where(k => !remote.TryGet(k, out _)));
        return [.. changed];
    }

    private static string DescribeKeys(string[] keys) => keys.Length switch
    {
        0 => "(no keys)",
        1 => keys[0],
        _ => $"{keys[0]} and {keys.Length - 1} more keys",
    };
}
