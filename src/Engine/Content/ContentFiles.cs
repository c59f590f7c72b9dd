/*
 * Delivers the bytes of a catalogue entry and throws ContentFileException when they cannot be had
 * or do not match. ReadAsync takes local entries from the content folder; for others it tries the
 * cache and falls back to DownloadAsync, which fetches, verifies and then stores the file.
 * Failures marked as transfer are bad answers, connection errors and timeouts, while broken rules
 * such as a wrong size or hash are not marked. The class keeps no state of its own between calls.
 */
using System.Net;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Reads content bytes off the loop: shipped files from the content folder, downloaded ones from the cache, missing
/// ones from the server into the cache. Every file is checked against the catalogue's size and SHA-256 before anyone
/// sees its bytes; a download is written to a temporary file and renamed into place only once it checks out.
/// </summary>
internal sealed class ContentFiles(ContentSettings settings, HttpClient? http)
{
    /// <summary>
    /// Also the most that a single onBytes call can report: 65,536 bytes.
    /// </summary>
    private const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// Only a download calls onBytes; a local or cached file is returned without any progress
    /// report.
    /// </summary>
    public async Task<byte[]> ReadAsync(ContentLocation location, Action<long>? onBytes, CancellationToken cancellation)
    {
        var entry = location.Entry;
        if (location.Source == ContentSource.Local)
        {
            var path = Resolve(settings.ContentRoot, entry.Path, "content folder");
            if (!File.Exists(path))
            {
                throw new ContentFileException($"the file \"{entry.Path}\" is missing from the content folder");
            }

            // The length on disk is compared before reading, so a file of the wrong size fails
            // without being loaded. Verify then checks the bytes actually read, as the file may
            // have changed in between.
            var bytes = await ReadCheckedSizeAsync(path, entry, cancellation).ConfigureAwait(false);
            Verify(entry, bytes, "the file");
            return bytes;
        }

        // Null from the cache means a miss, and only then is the server asked.
        return await TryReadCachedAsync(entry, cancellation).ConfigureAwait(false)
            ?? await DownloadAsync(entry, onBytes, cancellation).ConfigureAwait(false);
    }

    /// <summary>The cached bytes when the cache holds exactly the catalogue's version of the file, else null.</summary>
    public async Task<byte[]?> TryReadCachedAsync(CatalogEntry entry, CancellationToken cancellation)
    {
        // A missing cache folder or a path that does not resolve counts as a miss here;
        // DownloadAsync is where these become errors.
        if (settings.CacheRoot is null || !ContentPaths.TryResolve(settings.CacheRoot, entry.Path, out var path))
        {
            return null;
        }

        var info = new FileInfo(path);
        if (!info.Exists || info.Length != entry.Size)
        {
            return null;
        }

        var bytes = await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false);
        // Right length but wrong hash is also a miss, and the download that follows replaces the
        // stale file.
        return Matches(entry, bytes) ? bytes : null;
    }

    public async Task<byte[]> DownloadAsync(CatalogEntry entry, Action<long>? onBytes, CancellationToken cancellation)
    {
        if (http is null || settings.ContentServer is null)
        {
            throw new ContentFileException($"\"{entry.Path}\" is not in the download cache and no content server is set");
        }

        if (settings.CacheRoot is null)
        {
            throw new ContentFileException($"\"{entry.Path}\" must be downloaded but no cache folder is set");
        }

        // Resolved before fetching, so a path that would leave the cache folder fails without any
        // network traffic.
        var target = Resolve(settings.CacheRoot, entry.Path, "cache folder");
        var bytes = await FetchAsync(ContentUri(entry.Path), entry.Size, entry.Path, onBytes, cancellation).ConfigureAwait(false);
        // Must stay ahead of the write, so that bytes failing the check never reach the cache.
        Verify(entry, bytes, "the downloaded file");
        await WriteAtomicallyAsync(target, bytes, cancellation).ConfigureAwait(false);
        return bytes;
    }

    /// <summary>Fetches a file of the server's content folder, refusing more than <paramref name="maxBytes"/> bytes.</summary>
    public async Task<byte[]> FetchAsync(Uri uri, long maxBytes, string what, Action<long>? onBytes, CancellationToken cancellation)
    {
        try
        {
            // Returns once the headers are in. Without this option the client would buffer the
            // whole body first, and the size limits below would act too late. The client must not
            // be null here: DownloadAsync checks that, and any other caller has to as well.
            using var response = await http!.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new ContentFileException($"the content server answered {(int)response.StatusCode} for \"{what}\"", null, transfer: true);
            }

            // The length header is optional, so this is only an early exit; the loop below
            // enforces the limit on what really arrives.
            if (response.Content.Headers.ContentLength is > 0 and var announced && announced > maxBytes)
            {
                throw new ContentFileException($"the content server announced {announced} bytes for \"{what}\", more than the {maxBytes} expected");
            }

            await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[ChunkBytes];
            int read;
            // A read of 0 marks the end of the body. With a limit of 100,000 bytes and 65,536
            // stored, a read of 40,000 would make 105,536 and is refused. A body that is too short
            // is not noticed here; Verify catches it in DownloadAsync.
            while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
            {
                // Stop at once when a server sends more than the catalogue allows, before it fills memory or disk.
                if (buffer.Length + read > maxBytes)
                {
                    throw new ContentFileException($"the content server sent more than the {maxBytes} bytes expected for \"{what}\"");
                }

                buffer.Write(chunk, 0, read);
                // Passes the size of this read, not a running total, so the listener must add them
                // up.
                onBytes?.Invoke(read);
            }

            return buffer.ToArray();
        }
        catch (HttpRequestException ex)
        {
            throw new ContentFileException($"\"{what}\" could not be downloaded ({ex.Message})", ex, transfer: true);
        }
        catch (TaskCanceledException ex) when (!cancellation.IsCancellationRequested)
        {
            // Reached when the client's own timeout fired. If the caller cancelled, the filter
            // lets the cancellation through unchanged.
            throw new ContentFileException($"the download of \"{what}\" timed out", ex, transfer: true);
        }
    }

    /// <summary>
    /// Needs a content server to be set. The base must end in a slash, or combining would drop its
    /// last segment: "/game" would give "/content/..." instead of "/game/content/...". Segments are
    /// escaped one by one to keep the slashes between them, so "a b#1.png" becomes "a%20b%231.png".
    /// </summary>
    public Uri ContentUri(string path)
    {
        var root = settings.ContentServer!.AbsoluteUri;
        var baseUri = new Uri(root.EndsWith('/') ? root : root + "/");
        var escaped = string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
        return new Uri(baseUri, "content/" + escaped);
    }

    private static async Task<byte[]> ReadCheckedSizeAsync(string path, CatalogEntry entry, CancellationToken cancellation)
    {
        var length = new FileInfo(path).Length;
        if (length != entry.Size)
        {
            throw new ContentFileException($"the file \"{entry.Path}\" does not match the catalogue (size {length} instead of {entry.Size} bytes)");
        }

        return await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false);
    }

    private static void Verify(CatalogEntry entry, byte[] bytes, string what)
    {
        if (bytes.LongLength != entry.Size)
        {
            throw new ContentFileException($"{what} \"{entry.Path}\" does not match the catalogue (size {bytes.LongLength} instead of {entry.Size} bytes)");
        }

        var actual = ContentCatalog.HashOf(bytes);
        if (!string.Equals(actual, entry.Sha256, StringComparison.Ordinal))
        {
            throw new ContentFileException($"{what} \"{entry.Path}\" does not match the catalogue (SHA-256 {actual} instead of {entry.Sha256})");
        }
    }

    /// <summary>
    /// Makes the same comparison as Verify but answers with a bool, because a mismatch in the cache
    /// leads to a download and not to an error.
    /// </summary>
    private static bool Matches(CatalogEntry entry, byte[] bytes) =>
        bytes.LongLength == entry.Size && string.Equals(ContentCatalog.HashOf(bytes), entry.Sha256, StringComparison.Ordinal);

    private static async Task WriteAtomicallyAsync(string target, byte[] bytes, CancellationToken cancellation)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Lies beside the target so that the move is a rename within one folder; the GUID keeps
        // two simultaneous downloads of the same file from writing to one temporary file.
        var temporary = $"{target}.{Guid.NewGuid():N}.part";
        try
        {
            await File.WriteAllBytesAsync(temporary, bytes, cancellation).ConfigureAwait(false);
            File.Move(temporary, target, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left to delete; this clears up after a failed or
            // cancelled write.
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    private static string Resolve(string root, string path, string folder) =>
        ContentPaths.TryResolve(root, path, out var full) ? full : throw new ContentFileException($"the path \"{path}\" would leave the {folder}");
}
