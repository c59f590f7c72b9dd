using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Tests;

/// <summary>A throwaway copy of a fixture content folder that a test may break and mend.</summary>
internal sealed class FixtureContent : IDisposable
{
    public FixtureContent(string? fixture = "Scenes")
    {
        Root = Path.Combine(Path.GetTempPath(), "tessamoor-game-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (fixture is null)
        {
            return;
        }

        var from = Path.Combine(RepositoryFolder("tests", "Game.Tests", "assets", "Fixtures"), fixture);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    /// <summary>A folder of the repository, found above the test output.</summary>
    public static string RepositoryFolder(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine([dir.FullName, .. parts]);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Tessamoor.slnx")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"{Path.Combine(parts)} was not found above the test output.");
    }

    public string PathOf(string key) => Path.Combine(Root, key);

    public void Write(string key, string text)
    {
        var path = PathOf(key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes the catalogue of the files as they are now, so a later change to one of them fails its check.</summary>
    public void FreezeCatalogue() =>
        File.WriteAllBytes(Path.Combine(Root, ContentCatalog.FileName), ContentCatalog.Build(Root).ToJson());

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
