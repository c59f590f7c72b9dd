/*
 * Gives a test its own copy of a fixture folder under the temp directory, so edits leave the
 * fixtures alone, and builds loaders that read from it. The constructor copies the files, Write
 * and Edit change them, and Dispose deletes the copy together with the cache folder beside it.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Content;

/// <summary>A throwaway copy of a fixture content folder that a test may change.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(string? fixture = "Good")
    {
        Root = Path.Combine(Path.GetTempPath(), "tessamoor-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Null leaves the folder empty, for a test that writes its own files.
        if (fixture is not null)
        {
            Copy(Path.Combine(FixturesRoot, fixture), Root);
        }
    }

    public string Root { get; }

    /// <summary>
    /// Lies beside Root, not in it, so cached files are not picked up as content: for /tmp/x it
    /// comes to /tmp/x-cache.
    /// </summary>
    public string Cache => Path.Combine(Root, "..", Path.GetFileName(Root) + "-cache");

    public static string FixturesRoot
    {
        get
        {
            // Climbs from the test output to the first parent that holds the fixtures, so they
            // need not be copied to the output.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "Engine.Tests", "Content", "Fixtures");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("The content fixtures were not found above the test output.");
        }
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Edit(string relative, string from, string to)
    {
        var text = File.ReadAllText(PathOf(relative));
        // Without this check a changed fixture would make Replace find nothing, and the test would
        // run on unedited content.
        Assert.Contains(from, text);
        Write(relative, text.Replace(from, to));
    }

    /// <summary>
    /// The caller owns the loader and disposes it before this folder.
    /// </summary>
    public AssetLoader Loader(ContentTypeRegistry? registry = null, IAssetConverter? converter = null) =>
        new(new ContentSettings { ContentRoot = Root, CacheRoot = Cache, Converters = converter is null ? [] : [converter] }, registry ?? TestRegistry.Create());

    public void Dispose()
    {
        // GetFullPath drops the ".." step, so the cache path does not lead through Root, which is
        // deleted first.
        foreach (var dir in new[] { Root, Path.GetFullPath(Cache) })
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
