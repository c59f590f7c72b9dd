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

        foreach (var file in files)
        {
            var path = Path.Combine(contentRoot, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Json.Utf8(file.Text));
        }
    }
}
