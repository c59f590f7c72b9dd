namespace Tessamoor.LevelImporter;

/// <summary>
/// The importer as a library: every level of a content folder at once (the command line), or one level in place of its
/// previous output (the game's author loop). Nothing is written when the import fails.
/// </summary>
public static class LevelImporterRun
{
    /// <summary>Imports every level folder; returns the number of levels and of files written.</summary>
    public static (int Levels, int Files) ImportAll(string contentRoot)
    {
        var levels = LevelIds(contentRoot);
        var imports = levels.Select(id => (Id: id, Result: LevelImport.Run(contentRoot, id))).ToList();
        var files = imports.SelectMany(i => i.Result.Files).ToList();
        if (files.Count(f => f.Path == TutorialStepsAsset.Key) > 1)
        {
            throw new LevelImportException("more than one level carries tutorial steps; the game has one tutorial.");
        }

        files.Add(CollectionAssets.Manager(imports.SelectMany(i => i.Result.CollectionIds.Select(c => (i.Id, c)))));
        GeneratedOutput.Replace(contentRoot, files);
        return (levels.Count, files.Count);
    }

    /// <summary>
    /// Imports one level and rewrites the collectible registry; the other levels' output stays as it is. The level
    /// must be a folder of the content's level sources, named by letters and digits.
    /// </summary>
    public static IReadOnlyList<GeneratedFile> ImportOne(string contentRoot, string levelId)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        var levels = LevelIds(contentRoot);
        if (levelId.Length == 0 || !levelId.All(char.IsAsciiLetterOrDigit) || !levels.Contains(levelId, StringComparer.Ordinal))
        {
            throw new LevelImportException($"{LevelKeys.SourceRoot}: there is no level folder \"{levelId}\"; the levels are {string.Join(", ", levels)}.");
        }

        var result = LevelImport.Run(contentRoot, levelId);

        // The registry lists every level's collectibles; the others' are read from their level files alone.
        var collectibles = levels.SelectMany(id => id == levelId
            ? result.CollectionIds.Select(c => (id, c))
            : CollectionAssets.OfLevel(LevelFileReader.Read(Path.Combine(contentRoot, new LevelKeys(id).Source("level.json")), id)).Select(c => (id, c.Id)));
        var files = result.Files.Append(CollectionAssets.Manager(collectibles)).ToList();
        GeneratedOutput.ReplaceLevel(contentRoot, levelId, files);
        return files;
    }

    public static List<string> LevelIds(string contentRoot)
    {
        var sources = Path.Combine(contentRoot, LevelKeys.SourceRoot);
        if (!Directory.Exists(sources))
        {
            throw new LevelImportException($"{LevelKeys.SourceRoot}: the content folder has no level sources.");
        }

        return [.. Directory.GetDirectories(sources).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];
    }
}
