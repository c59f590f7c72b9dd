/*
 * Maps content keys to file entries and is the authority that file reads are checked against. A
 * catalogue comes either from Build, which hashes the files on disk, or from Parse, which reads
 * what ToJson writes and validates each entry through ReadEntry. Both end in the constructor,
 * which refuses duplicate keys. The entry table is not changed after that, and lookups and
 * dependency walks only read it.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Tessamoor.Engine.Content;

/// <summary>
/// The content catalogue: key to file, size, SHA-256, dependencies and labels. Written by the build step as
/// <c>catalog.json</c> at the content folder's top (and published next to the downloadable content), or built at
/// start by scanning <c>content/Assets/</c>. Keys are the files' paths relative to the content folder.
/// </summary>
public sealed class ContentCatalog
{
    public const string FileName = "catalog.json";
    public const int FormatVersion = 1;

    /// <summary>Largest file a catalogue may announce; a bigger claim is a broken or hostile catalogue.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Keys compare by ordinal value, so two that differ only in case are separate entries.
    /// </summary>
    private readonly Dictionary<string, CatalogEntry> _entries;

    public ContentCatalog(IEnumerable<CatalogEntry> entries)
    {
        _entries = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!_entries.TryAdd(entry.Key, entry))
            {
                throw new ArgumentException($"The key \"{entry.Key}\" appears twice in the catalogue.", nameof(entries));
            }
        }
    }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    /// <summary>
    /// Sorting by key makes ToJson write entries in the same order, whatever order the file system
    /// listed them in.
    /// </summary>
    public IEnumerable<CatalogEntry> Entries => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal);

    /// <summary>
    /// When this returns false the entry is null in spite of its non-null type, so test the result
    /// first.
    /// </summary>
    public bool TryGet(string key, out CatalogEntry entry) => _entries.TryGetValue(key, out entry!);

    /// <summary>The keys with their dependencies, transitively, each once; unknown keys are returned in <paramref name="missing"/>.</summary>
    public IReadOnlyList<CatalogEntry> MergedDependencies(IEnumerable<string> keys, out IReadOnlyList<string> missing)
    {
        var result = new List<CatalogEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unknown = new List<string>();
        // Reversed, because a stack hands back the last item first. For keys [A, B], where A
        // depends on [C, D], the pops run A, C, D, B, and that is the result order: depth first,
        // in the order listed, with an entry ahead of the dependencies first reached through it.
        var pending = new Stack<string>(keys.Reverse());
        while (pending.Count > 0)
        {
            var key = pending.Pop();
            // A key is marked as seen before it is looked up. This ends dependency cycles and also
            // reports an unknown key only once.
            if (!seen.Add(key))
            {
                continue;
            }

            if (!_entries.TryGetValue(key, out var entry))
            {
                unknown.Add(key);
                continue;
            }

            result.Add(entry);
            foreach (var dependency in entry.Dependencies.Reverse())
            {
                pending.Push(dependency);
            }
        }

        missing = unknown;
        return result;
    }

    /// <summary>Scans <c>Assets/</c> under the content folder; files of unknown kinds are not addressable.</summary>
    public static ContentCatalog Build(string contentRoot)
    {
        var assets = Path.Combine(contentRoot, "Assets");
        var entries = new List<CatalogEntry>();
        if (Directory.Exists(assets))
        {
            foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
            {
                var path = ContentPaths.RelativeTo(contentRoot, file);
                // Files with an unknown ending or an invalid key are skipped silently and get no
                // entry.
                if (ContentKinds.FromPath(path) is not { } kind || !ContentPaths.IsValidKey(path))
                {
                    continue;
                }

                // Size, hash and dependencies all come from this one read, so they describe the
                // same bytes even if the file changes during the scan.
                var bytes = File.ReadAllBytes(file);
                IReadOnlyList<string> dependencies = [];
                IReadOnlyList<string> documentLabels = [];
                if (ContentKinds.IsDocument(kind))
                {
                    dependencies = DependencyScanner.Scan(bytes, out documentLabels);
                }

                var labels = new List<string>();
                var group = path.Split('/');
                // "Assets/Town/a.png" splits into three parts and gets the label "Town";
                // "Assets/a.png" has only two and gets no folder label.
                if (group.Length > 2)
                {
                    labels.Add(group[1]);
                }

                // The filter runs lazily while the list grows, so a label repeated within the
                // document is added once, as is one equal to the folder label.
                labels.AddRange(documentLabels.Where(l => !labels.Contains(l)));
                // Key and path are the same text here, but Parse accepts entries where they
                // differ, so other code should read files by Path.
                entries.Add(new CatalogEntry(path, path, kind, bytes.LongLength, HashOf(bytes), dependencies, labels));
            }
        }

        return new ContentCatalog(entries);
    }

    /// <summary>
    /// Gives lower-case hexadecimal. Hashes are compared ordinally elsewhere, so stored ones must
    /// be lower case as well.
    /// </summary>
    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining text into the
        // buffer; calling ToArray before that could return cut-off JSON.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartArray("entries");
            foreach (var entry in Entries)
            {
                writer.WriteStartObject();
                writer.WriteString("key", entry.Key);
                writer.WriteString("path", entry.Path);
                // Written as the enum member's name, which ReadEntry parses with case respected.
                // Renaming a ContentKind member would make existing catalogues unreadable.
                writer.WriteString("kind", entry.Kind.ToString());
                writer.WriteNumber("size", entry.Size);
                writer.WriteString("sha256", entry.Sha256);
                WriteList(writer, "dependencies", entry.Dependencies);
                WriteList(writer, "labels", entry.Labels);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Reads a catalogue strictly, as one that may come from a server: any unsafe or malformed entry rejects it.</summary>
    public static ContentCatalog Parse(ReadOnlyMemory<byte> json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, ContentJson.DocumentOptions);
            var root = document.RootElement;
            // The version must match exactly; a lower number is refused just like a higher one.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                throw Invalid(source, $"not a catalogue of format version {FormatVersion}");
            }

            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw Invalid(source, "it has no \"entries\" list");
            }

            var entries = new List<CatalogEntry>();
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                entries.Add(ReadEntry(item, source, index++));
            }

            // Dependencies are checked only after the whole list is read, since an entry may name
            // one that comes later. In a parsed catalogue, MergedDependencies can therefore report
            // as missing only keys the caller passed in.
            var keys = entries.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
            foreach (var entry in entries)
            {
                var unknown = entry.Dependencies.FirstOrDefault(d => !keys.Contains(d));
                if (unknown is not null)
                {
                    throw Invalid(source, $"\"{entry.Key}\" depends on \"{unknown}\", which the catalogue does not list");
                }
            }

            try
            {
                // The constructor detects duplicate keys; its ArgumentException is turned into the
                // load exception that names the source.
                return new ContentCatalog(entries);
            }
            catch (ArgumentException ex)
            {
                throw Invalid(source, ex.Message);
            }
        }
        catch (JsonException ex)
        {
            throw Invalid(source, $"it is not valid JSON ({ex.Message})");
        }
    }

    private static CatalogEntry ReadEntry(JsonElement item, string source, int index)
    {
        string Text(string name) => item.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String
            ? p.GetString()!
            : throw Invalid(source, $"entry {index} has no text \"{name}\"");

        List<string> List(string name)
        {
            // An absent list counts as empty, while one that is present but of the wrong type
            // rejects the catalogue.
            if (!item.TryGetProperty(name, out var p))
            {
                return [];
            }

            if (p.ValueKind != JsonValueKind.Array || p.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            {
                throw Invalid(source, $"entry {index}: \"{name}\" is not a list of texts");
            }

            return [.. p.EnumerateArray().Select(e => e.GetString()!)];
        }

        // This must come before the first call of Text or List, because TryGetProperty throws on
        // an element that is not an object.
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw Invalid(source, $"entry {index} is not an object");
        }

        var key = Text("key");
        var path = Text("path");
        if (!ContentPaths.IsValidKey(key))
        {
            throw Invalid(source, $"entry {index} has the key \"{key}\", which is not a safe \"Assets/...\" path");
        }

        if (!ContentPaths.IsSafeRelativePath(path))
        {
            throw Invalid(source, $"\"{key}\" has the path \"{path}\", which could leave the content folder");
        }

        // TryParse also accepts numbers as text, so "99" would get through without IsDefined. The
        // kind must also agree with the ending of the path, not of the key.
        if (!Enum.TryParse<ContentKind>(Text("kind"), ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || ContentKinds.FromPath(path) != kind)
        {
            throw Invalid(source, $"\"{key}\" has a kind that does not match its path");
        }

        // Zero is allowed, for empty files. The upper limit is 536,870,912 bytes, and a download
        // later uses the announced size as its own limit.
        if (!item.TryGetProperty("size", out var sizeElement) || !sizeElement.TryGetInt64(out var size) || size < 0 || size > MaxFileBytes)
        {
            throw Invalid(source, $"\"{key}\" has no size between 0 and {MaxFileBytes} bytes");
        }

        var hash = Text("sha256");
        // Upper-case digits pass here and are lowered when the entry is created, so that they
        // match what HashOf returns.
        if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigit))
        {
            throw Invalid(source, $"\"{key}\" has no SHA-256 of 64 hexadecimal digits");
        }

        var dependencies = List("dependencies");
        var bad = dependencies.FirstOrDefault(d => !ContentPaths.IsValidKey(d));
        if (bad is not null)
        {
            throw Invalid(source, $"\"{key}\" depends on \"{bad}\", which is not a valid key");
        }

        return new CatalogEntry(key, path, kind, size, hash.ToLowerInvariant(), dependencies, List("labels"));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Invalid(...)"
    /// inside expressions too. The source takes the place of the key in the message.
    /// </summary>
    private static ContentLoadException Invalid(string source, string cause) => new(source, $"the catalogue is invalid: {cause}");

    private static void WriteList(Utf8JsonWriter writer, string name, IReadOnlyList<string> values)
    {
        writer.WriteStartArray(name);
        foreach (var value in values)
        {
            writer.WriteStringValue(value);
        }

        writer.WriteEndArray();
    }
}
