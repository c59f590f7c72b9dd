namespace Tessamoor.Engine.Content;

public sealed partial class AssetLoader
{
    /// <summary>
    /// Reads the shipped content folder again, for an author who changed files while the game runs: the catalogue is
    /// rebuilt from the files, and every key whose file changed, appeared or went, and every key that depends on one of
    /// them, loads afresh next time. Whoever holds a current load keeps it until they release it. Only a content
    /// folder without a written catalogue can be refreshed (a written one is the shipped truth); returns the keys that
    /// will load afresh.
    /// </summary>
    public IReadOnlyCollection<string> RefreshShippedContent()
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(AssetLoader));
        }

        if (File.Exists(Path.Combine(_settings.ContentRoot, ContentCatalog.FileName)))
        {
            throw new InvalidOperationException($"The content folder has a written {ContentCatalog.FileName}; rebuild it instead of refreshing.");
        }

        var fresh = ContentCatalog.Build(_settings.ContentRoot);
        var old = _locator?.LocalCatalog;
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in fresh.Entries)
        {
            if (old is null || !old.TryGet(entry.Key, out var before) || !before.SameFileAs(entry) || !before.Dependencies.SequenceEqual(entry.Dependencies))
            {
                changed.Add(entry.Key);
            }
        }

        foreach (var key in old?.Keys.Where(k => !fresh.TryGet(k, out _)) ?? [])
        {
            changed.Add(key);
        }

        // A template is stale when anything it names is.
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var entry in fresh.Entries)
            {
                if (!changed.Contains(entry.Key) && entry.Dependencies.Any(changed.Contains))
                {
                    grew |= changed.Add(entry.Key);
                }
            }
        }

        var locator = new CatalogLocator(fresh, fresh);
        _locator = locator;
        _initialization = Task.FromResult(locator);
        foreach (var key in changed)
        {
            // The detached load unloads itself when its last holder releases it.
            _operations.Remove(key);
        }

        return changed;
    }
}
