namespace Tessamoor.LevelImporter;

/// <summary>
/// The importer as a library: every level of a content folder at once (the command line), or one level in place of its
/// previous output (the game's author loop). Nothing is written when the import fails.
/// </summary>
public static class LevelImporterRun
{
    /// <summary>Imports every level folder; returns the number of levels and of files written, and the levels added to the level list.</summary>
    public static (int Levels, int Files, IReadOnlyList<string> Listed) ImportAll(string contentRoot)
    {
        var levels = LevelIds(contentRoot);
        var imports = levels.Select(id => (Id: id, Result: LevelImport.Run(contentRoot, id))).ToList();
        var files = imports.SelectMany(i => i.Result.Files).ToList();
        if (files.Count(f => f.Path == TutorialStepsAsset.Key) > 1)
        {
            throw new LevelImportException("more than one level carries tutorial steps; the game has one tutorial.");
        }

        files.Add(CollectionAssets.Manager(imports.SelectMany(i => i.Result.CollectionIds.Select(c => (i.Id, c)))));
        var unlisted = LevelList.Missing(contentRoot, levels);
        if (LevelList.WithLevels(contentRoot, levels) is { } list)
        {
            files.Add(list);
        }

        GeneratedOutput.Replace(contentRoot, files);
        return (levels.Count, files.Count, unlisted);
    }

    /// <summary>
    /// Imports one level and rewrites the collectible registry from every level's data; the other levels' output stays
    /// as it is. The level must be a folder of the content's level sources, named by letters and digits.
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
        if (result.Files.Any(f => f.Path == TutorialStepsAsset.Key) && levels.FirstOrDefault(id => id != levelId && HasTutorial(contentRoot, id)) is { } other)
        {
            throw new LevelImportException($"{levelId}/level.json: carries tutorial steps, and so does {other}; the game has one tutorial.");
        }

        // The registry lists every level's collectibles as the content holds them: this level's new ones, the others'
        // from their imported assets, so it never names a file that is not there.
        var collectibles = levels.SelectMany(id => id == levelId
            ? result.CollectionIds.Select(c => (id, c))
            : ImportedCollectibles(contentRoot, id).Select(c => (id, c)));
        var files = result.Files.Append(CollectionAssets.Manager(collectibles)).ToList();
        if (LevelList.WithLevels(contentRoot, [levelId]) is { } list)
        {
            files.Add(list);
        }

        var listed = files.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        var former = ImportedCollectibles(contentRoot, levelId).Select(CollectionAssets.Key).Where(key => !listed.Contains(key));
        GeneratedOutput.ReplaceLevel(contentRoot, levelId, files, [.. former]);
        return files;
    }

    /// <summary>The collectible ids of a level's imported data asset, in index order; none when it has not been imported.</summary>
    public static IReadOnlyList<string> ImportedCollectibles(string contentRoot, string levelId)
    {
        var path = Path.Combine(contentRoot, new LevelKeys(levelId).LevelAsset);
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            var fields = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(path))?["fields"]?[nameof(Game.Level.LevelInfo.Collections)]?.AsArray();
            return fields is null ? [] : [.. fields.Select(id => id?.GetValue<string>()).OfType<string>()];
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            throw new LevelImportException($"{new LevelKeys(levelId).LevelAsset}: cannot be read ({ex.Message}); import every level to rebuild it.");
        }
    }

    private static bool HasTutorial(string contentRoot, string levelId)
    {
        var source = Path.Combine(contentRoot, new LevelKeys(levelId).Source("level.json"));
        try
        {
            return File.Exists(source) && LevelFileReader.Read(source, levelId).Tutorial is { ValueKind: System.Text.Json.JsonValueKind.Array };
        }
        catch (LevelImportException)
        {
            return false;
        }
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
