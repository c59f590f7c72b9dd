using Tessamoor.Contracts;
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
    return (int)ExitCode.BadOptions;
}

try
{
    var (levels, files) = LevelImporterRun.ImportAll(contentRoot);
    Console.WriteLine($"Imported {levels} level{(levels == 1 ? string.Empty : "s")}: {files} files written.");
    return (int)ExitCode.Done;
}
catch (LevelImportException ex)
{
    Console.Error.WriteLine($"Level import failed: {ex.Message}");
    return (int)ExitCode.NotThere;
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
