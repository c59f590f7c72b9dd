namespace Tessamoor.LevelImporter;

/// <summary>
/// Writes an import's files in place of the previous output, all or nothing: every new file is written beside its
/// target first, then the old files step aside and the new ones move in; a failure on the way puts every old file back.
/// A file whose bytes are already there is left untouched, so loaders watching the content see only real changes.
/// </summary>
public static class GeneratedOutput
{
    private const string StagedSuffix = ".importing";
    private const string ReplacedSuffix = ".replaced";

    /// <summary>
    /// The whole import: the generated folders (each level's own, the level and collectible data) lose whatever the
    /// import no longer writes, so a level or element that is gone from the sources leaves nothing behind.
    /// </summary>
    public static void Replace(string contentRoot, IReadOnlyList<GeneratedFile> files)
    {
        // Level folders are all generated; files beside them (the level scene's own root template) are authored.
        var stale = new List<string>();
        var levels = Path.Combine(contentRoot, LevelKeys.GeneratedRoot);
        if (Directory.Exists(levels))
        {
            foreach (var folder in Directory.GetDirectories(levels))
            {
                stale.AddRange(FilesUnder(contentRoot, Path.GetRelativePath(contentRoot, folder)));
            }
        }

        stale.AddRange(FilesUnder(contentRoot, LevelKeys.DataRoot));
        stale.AddRange(FilesUnder(contentRoot, CollectionAssets.Root));
        Apply(contentRoot, files, stale);
    }

    /// <summary>
    /// One level's files in place of its previous output: what its generated folder and level asset no longer hold goes,
    /// and so do the collectible assets it wrote before that no level lists now. Other levels' files stay as they are.
    /// </summary>
    public static void ReplaceLevel(string contentRoot, string levelId, IReadOnlyList<GeneratedFile> files, IEnumerable<string> formerCollectibleKeys)
    {
        var keys = new LevelKeys(levelId);
        var stale = FilesUnder(contentRoot, $"{LevelKeys.GeneratedRoot}/{levelId}").Append(keys.LevelAsset).Concat(formerCollectibleKeys);
        Apply(contentRoot, files, stale);
    }

    /// <summary>Writes <paramref name="files"/> and deletes the <paramref name="stale"/> keys they do not write.</summary>
    /// <exception cref="LevelImportException">A file could not be written or moved; every file is as it was.</exception>
    public static void Apply(string contentRoot, IReadOnlyList<GeneratedFile> files, IEnumerable<string> stale)
    {
        ArgumentNullException.ThrowIfNull(files);
        RecoverInterrupted(contentRoot);
        var written = files.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        var changes = files.Select(f => (Key: f.Path, Bytes: Json.Utf8(f.Text)))
            .Where(f => !Unchanged(Path.Combine(contentRoot, f.Key), f.Bytes))
            .ToList();
        var deletions = stale.Where(key => !written.Contains(key) && File.Exists(Path.Combine(contentRoot, key))).Distinct(StringComparer.Ordinal).ToList();

        var staged = new List<string>();
        var setAside = new List<string>();
        var movedIn = new List<string>();
        var current = string.Empty;
        try
        {
            foreach (var (key, bytes) in changes)
            {
                current = key;
                var target = Path.Combine(contentRoot, key);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target + StagedSuffix, bytes);
                staged.Add(target);
            }

            foreach (var key in changes.Select(c => c.Key).Concat(deletions))
            {
                current = key;
                var target = Path.Combine(contentRoot, key);
                if (File.Exists(target))
                {
                    File.Move(target, target + ReplacedSuffix);
                    setAside.Add(target);
                }
            }

            foreach (var target in staged)
            {
                current = Path.GetRelativePath(contentRoot, target);
                File.Move(target + StagedSuffix, target);
                movedIn.Add(target);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Undo(staged, setAside, movedIn);
            throw new LevelImportException($"{current}: could not be written ({ex.Message}); every file is left as it was.");
        }

        foreach (var target in setAside)
        {
            TryDelete(target + ReplacedSuffix);
        }

        foreach (var key in deletions)
        {
            RemoveEmptyFolders(contentRoot, Path.GetDirectoryName(Path.Combine(contentRoot, key))!);
        }
    }

    /// <summary>
    /// Finishes or undoes an import that was stopped half way (a killed process leaves its suffixed files behind). Every
    /// new file is staged before any old one steps aside, so a file set aside means the staged set is whole: the import
    /// is carried through. Staged files alone mean it stopped while staging, with the old files untouched: they go.
    /// </summary>
    /// <returns>How many files were moved in or deleted.</returns>
    public static int RecoverInterrupted(string contentRoot)
    {
        var assets = Path.Combine(contentRoot, "Assets");
        if (!Directory.Exists(assets))
        {
            return 0;
        }

        var staged = Directory.GetFiles(assets, "*" + StagedSuffix, SearchOption.AllDirectories);
        var setAside = Directory.GetFiles(assets, "*" + ReplacedSuffix, SearchOption.AllDirectories);
        if (staged.Length == 0 && setAside.Length == 0)
        {
            return 0;
        }

        var carriedThrough = setAside.Length > 0;
        foreach (var file in staged)
        {
            if (carriedThrough)
            {
                File.Move(file, file[..^StagedSuffix.Length], overwrite: true);
            }
            else
            {
                File.Delete(file);
            }
        }

        foreach (var file in setAside)
        {
            File.Delete(file);
        }

        Console.Error.WriteLine(carriedThrough
            ? $"An import stopped half way was carried through: {staged.Length} new files moved in, {setAside.Length} old ones removed."
            : $"An import stopped while writing was undone: {staged.Length} unfinished files removed; the earlier output stands.");
        return staged.Length + setAside.Length;
    }

    private static void Undo(List<string> staged, List<string> setAside, List<string> movedIn)
    {
        foreach (var target in movedIn)
        {
            TryDelete(target);
        }

        foreach (var target in setAside)
        {
            try
            {
                File.Move(target + ReplacedSuffix, target, overwrite: true);
            }
            catch (IOException)
            {
                // Left beside its place under the suffix, where an author finds it.
            }
        }

        foreach (var target in staged.Except(movedIn))
        {
            TryDelete(target + StagedSuffix);
        }
    }

    private static bool Unchanged(string path, byte[] bytes) =>
        File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);

    private static List<string> FilesUnder(string contentRoot, string folderKey)
    {
        var folder = Path.Combine(contentRoot, folderKey);
        return Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))]
            : [];
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }

    private static void RemoveEmptyFolders(string contentRoot, string folder)
    {
        var root = Path.GetFullPath(contentRoot);
        for (var current = Path.GetFullPath(folder); current.Length > root.Length && Directory.Exists(current) && !Directory.EnumerateFileSystemEntries(current).Any(); current = Path.GetDirectoryName(current)!)
        {
            Directory.Delete(current);
        }
    }
}
