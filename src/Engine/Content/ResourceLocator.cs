namespace Tessamoor.Engine.Content;

/// <summary>Where a key's file is read from: the shipped content folder, or the download cache.</summary>
public enum ContentSource
{
    Local,
    Remote,
}

public sealed record ContentLocation(CatalogEntry Entry, ContentSource Source)
{
    public string Key => Entry.Key;
}

/// <summary>Maps keys to locations.</summary>
public interface IResourceLocator
{
    IReadOnlyCollection<string> Keys { get; }

    bool Locate(string key, out ContentLocation location);
}

/// <summary>
/// Locates keys of the active catalogue: a file whose path, size and hash match the shipped catalogue is read from
/// the content folder; anything else (new or changed on the server) comes from the cache, downloaded first.
/// </summary>
internal sealed class CatalogLocator(ContentCatalog active, ContentCatalog local) : IResourceLocator
{
    private readonly Dictionary<string, CatalogEntry> _shippedByPath = local.Entries.ToDictionary(e => e.Path, StringComparer.Ordinal);

    public ContentCatalog Active { get; } = active;

    public ContentCatalog LocalCatalog { get; } = local;

    public IReadOnlyCollection<string> Keys => Active.Keys;

    public bool Locate(string key, out ContentLocation location)
    {
        if (!Active.TryGet(key, out var entry))
        {
            location = null!;
            return false;
        }

        location = new ContentLocation(entry, IsShipped(entry) ? ContentSource.Local : ContentSource.Remote);
        return true;
    }

    public bool IsShipped(CatalogEntry entry) =>
        _shippedByPath.TryGetValue(entry.Path, out var shipped) && shipped.SameFileAs(entry);
}
