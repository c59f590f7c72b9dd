using Tessamoor.LevelImporter;

// Regenerates every level's data asset, templates and cut pictures from content/Assets/Levels.
var contentRoot = args.Length switch
{
    0 => FindContentRoot(Directory.GetCurrentDirectory()),
    2 when args[0] == "--content" => Path.GetFullPath(args[1]),
    _ => null,
};
if (contentRoot is null || !Directory.Exists(Path.Combine(contentRoot, LevelKeys.SourceRoot)))
{
    Console.Error.WriteLine("Usage: levelimporter [--content <content folder>]; without it, run inside the repository.");
    return 2;
}

try
{
    var levels = Directory.GetDirectories(Path.Combine(contentRoot, LevelKeys.SourceRoot))
        .Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
    var imports = levels.Select(id => (Id: id!, Result: LevelImport.Run(contentRoot, id!))).ToList();
    var files = imports.SelectMany(i => i.Result.Files).ToList();
    if (files.Count(f => f.Path == TutorialStepsAsset.Key) > 1)
    {
        throw new LevelImportException("more than one level carries tutorial steps; the game has one tutorial.");
    }

    files.Add(CollectionAssets.Manager(imports.SelectMany(i => i.Result.CollectionIds.Select(c => (i.Id, c)))));
    GeneratedOutput.Replace(contentRoot, files);
    Console.WriteLine($"Imported {levels.Count} level{(levels.Count == 1 ? string.Empty : "s")}: {files.Count} files written.");
    return 0;
}
catch (LevelImportException ex)
{
    Console.Error.WriteLine($"Level import failed: {ex.Message}");
    return 1;
}

static string? FindContentRoot(string start)
{
    for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
    {
        if (File.Exists(Path.Combine(folder.FullName, "Tessamoor.slnx")))
        {
            return Path.Combine(folder.FullName, "content");
        }
    }

    return null;
}
