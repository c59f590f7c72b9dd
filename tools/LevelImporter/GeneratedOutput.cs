namespace Tessamoor.LevelImporter;

/// <summary>
/// Writes the import's files in place of the previous output: the generated folders are emptied first, so a level or
/// element that is gone from the sources leaves nothing behind. Nothing is touched when the import failed.
/// </summary>
public static class GeneratedOutput
{
    public static void Replace(string contentRoot, IReadOnlyList<GeneratedFile> files)
    {
        foreach (var folder in new[] { LevelKeys.GeneratedRoot, LevelKeys.DataRoot, CollectionAssets.Root })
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
