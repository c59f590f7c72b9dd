namespace Tessamoor.LevelImporter;

/// <summary>
/// Writes the import's files in place of the previous output: the generated folders (each level's own, the level and collectible data) are emptied first, so a level or
/// element that is gone from the sources leaves nothing behind. Nothing is touched when the import failed.
/// </summary>
public static class GeneratedOutput
{
    public static void Replace(string contentRoot, IReadOnlyList<GeneratedFile> files)
    {
        // Level folders are all generated; files beside them (the level scene's own root template) are authored.
        var levels = Path.Combine(contentRoot, LevelKeys.GeneratedRoot);
        if (Directory.Exists(levels))
        {
            foreach (var folder in Directory.GetDirectories(levels))
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        foreach (var folder in new[] { LevelKeys.DataRoot, CollectionAssets.Root })
        {
            var path = Path.Combine(contentRoot, folder);
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }

        Write(contentRoot, files);
    }

    /// <summary>
    /// Writes one level's files in place of its previous output: its generated folder and level asset go first, and so
    /// does every collectible asset the new registry no longer lists. Other levels' files stay.
    /// </summary>
    public static void ReplaceLevel(string contentRoot, string levelId, IReadOnlyList<GeneratedFile> files)
    {
        var keys = new LevelKeys(levelId);
        var folder = Path.Combine(contentRoot, LevelKeys.GeneratedRoot, levelId);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        if (File.Exists(Path.Combine(contentRoot, keys.LevelAsset)))
        {
            File.Delete(Path.Combine(contentRoot, keys.LevelAsset));
        }
        var kept = files.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        var collections = Path.Combine(contentRoot, CollectionAssets.Root);
        if (Directory.Exists(collections))
        {
            foreach (var file in Directory.GetFiles(collections, "*.asset.json"))
            {
                if (!kept.Contains($"{CollectionAssets.Root}/{Path.GetFileName(file)}"))
                {
                    File.Delete(file);
                }
            }
        }

        Write(contentRoot, files);
    }

    private static void Write(string contentRoot, IReadOnlyList<GeneratedFile> files)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(contentRoot, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Json.Utf8(file.Text));
        }
    }
}
