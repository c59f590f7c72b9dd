namespace Tessamoor.Fuzz;

/// <summary>The checkout the seeds come from: shipped content and the fuzz project's own corpus folder.</summary>
internal sealed class SourceTree(string root)
{
    public string Root { get; } = root;

    public string Content => Path.Combine(Root, "content");

    /// <summary>The committed seeds of one target: real files made by the game or taken from its tests.</summary>
    public string CorpusOf(string target) => Path.Combine(Root, "fuzz", "Tessamoor.Fuzz", "corpus", target);

    /// <summary>The checkout holding this program: the first folder upwards with both the solution and the content.</summary>
    public static SourceTree Find(string? root)
    {
        if (root is not null)
        {
            return new SourceTree(Path.GetFullPath(root));
        }

        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tessamoor.slnx")) && Directory.Exists(Path.Combine(folder.FullName, "content")))
            {
                return new SourceTree(folder.FullName);
            }
        }

        throw new DirectoryNotFoundException("No checkout found above the program; pass --root <folder>.");
    }

    /// <summary>The files under a folder of the checkout whose names end with the suffix, in a fixed order.</summary>
    public IEnumerable<Seed> Files(string folder, string suffix) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .Select(f => new Seed(Path.GetRelativePath(Root, f), File.ReadAllBytes(f)))
            : [];
}
