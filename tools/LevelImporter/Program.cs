/*
 * Settles on a content folder and hands the work to LevelImporterRun.ImportAll or NewLevel.Make.
 * The --content pair is cut out of the argument list first, so what is left alone decides the
 * command: an empty list imports, the four-part "new" form makes a level, and anything else prints
 * the usage. A LevelImportException from either run becomes one line on standard error and the
 * NotThere exit code.
 */
using Tessamoor.Contracts;
using Tessamoor.LevelImporter;

// Regenerates every level's data asset, templates and cut pictures from content/Assets/Levels, or makes a new level
// from a template level ("new <id> --from <template>").
var arguments = args.ToList();
string? contentRoot = null;
var at = arguments.IndexOf("--content");
if (at >= 0)
{
    if (at + 1 >= arguments.Count)
    {
        return Usage();
    }

    contentRoot = Path.GetFullPath(arguments[at + 1]);
    // Both entries go, so the patterns below see only the command: "--content c new a --from b"
    // leaves the four entries that the second case needs.
    arguments.RemoveRange(at, 2);
}

contentRoot ??= FindContentRoot(Directory.GetCurrentDirectory());
// A folder without the level source root is refused here, before either command runs, whether it
// was given or found.
if (contentRoot is null || !Directory.Exists(Path.Combine(contentRoot, LevelKeys.SourceRoot)))
{
    return Usage();
}

try
{
    switch (arguments)
    {
        case []:
            var (levels, files, listed) = LevelImporterRun.ImportAll(contentRoot);
            foreach (var id in listed)
            {
                Console.WriteLine($"{id} was not in the level list ({LevelList.Key}); it is added in folder order.");
            }

            Console.WriteLine($"Imported {levels} level{(levels == 1 ? string.Empty : "s")}: {files} files written.");
            return (int)ExitCode.Done;
        case ["new", var newId, "--from", var templateId]:
            var made = NewLevel.Make(contentRoot, newId, templateId);
            Console.WriteLine($"Made {made.LevelId} from {templateId}: {LevelKeys.SourceRoot}/{made.LevelId}/, added to {LevelList.Key}, "
                + $"{made.TextIds.Count} text ids with placeholder texts, collectibles {string.Join(", ", made.CollectibleIds)}; imported ({made.Files} files).");
            Console.WriteLine("Next: write its texts (search the tables for \"[" + made.LevelId + "]\"), draw its art, then import and validate.");
            return (int)ExitCode.Done;
        default:
            return Usage();
    }
}
catch (LevelImportException ex)
{
    Console.Error.WriteLine($"Level import failed: {ex.Message}");
    return (int)ExitCode.NotThere;
}

static int Usage()
{
    Console.Error.WriteLine("Usage: levelimporter [--content <content folder>] [new <level id> --from <template level id>]; without --content, run inside the repository.");
    return (int)ExitCode.BadOptions;
}

static string? FindContentRoot(string start)
{
    // Parent is null at the file system root, which ends the walk; the nearest folder holding the
    // solution file wins.
    for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
    {
        if (File.Exists(Path.Combine(folder.FullName, "Tessamoor.slnx")))
        {
            return Path.Combine(folder.FullName, "content");
        }
    }

    return null;
}
