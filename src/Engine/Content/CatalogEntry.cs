namespace Tessamoor.Engine.Content;

/// <summary>
/// One addressable file: its key, its path under the content (or cache) folder, its kind, the size and SHA-256 every
/// read is checked against, the keys it refers to, and its labels (the first folder below Assets is always one).
/// </summary>
public sealed record CatalogEntry(
    string Key,
    string Path,
    ContentKind Kind,
    long Size,
    string Sha256,
    IReadOnlyList<string> Dependencies,
    IReadOnlyList<string> Labels)
{
    /// <summary>Same file content: same path, size and hash.</summary>
    public bool SameFileAs(CatalogEntry other) =>
        Path == other.Path && Size == other.Size && string.Equals(Sha256, other.Sha256, StringComparison.Ordinal);
}
