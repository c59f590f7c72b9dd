/*
 * Gives a test its own copy of a fixture folder to load and edit, so the checked-in files stay
 * unchanged. The constructor copies the files, Edit changes the copy, Loader opens it as content,
 * and Pump steps the host until the loading has got far enough. Dispose deletes the copy and its
 * cache.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Timeline;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

/// <summary>A throwaway copy of a flow fixture folder, with the registry its node graphs need.</summary>
internal sealed class FlowContentFolder : IDisposable
{
    public FlowContentFolder(string fixture)
    {
        // The new Guid keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "tessamoor-flow-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(FixturesRoot, fixture);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            // Only files are listed, so their folders are made here as needed and empty fixture
            // folders are not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    private static string FixturesRoot
    {
        get
        {
            // Climbs from the test output folder towards the drive root until a parent contains
            // the fixtures, so it works at any build output depth, but only beneath the source
            // tree.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "Game.Tests", "flow", "Fixtures");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("The flow fixtures were not found above the test output.");
        }
    }

    public static ContentTypeRegistry Registry() => FlowContentTypes.Register(new ContentTypeRegistry())
        .Register<TweenAnimation>()
        .Register<TimelinePlayer>()
        .Register<Answers>()
        .Register<DoorScript>();

    /// <summary>
    /// The cache sits beside Root, not in it, so its files do not mix with the content. Loaders
    /// made from the same folder share it.
    /// </summary>
    public AssetLoader Loader(ContentTypeRegistry? registry = null) =>
        new(new ContentSettings { ContentRoot = Root, CacheRoot = Root + "-cache" }, registry ?? Registry());

    public void Edit(string relative, string from, string to)
    {
        var path = Path.Combine(Root, relative);
        var text = File.ReadAllText(path);
        // Replace would silently do nothing if the fixture no longer held the text, leaving the
        // test to run on unedited content. When found, every occurrence is replaced.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>Steps frames, giving the loader's worker real time, until the condition holds.</summary>
    public static bool Pump(HeadlessHost host, Func<bool> condition, int maxFrames = 5000)
    {
        // The sleep adds at least about a millisecond per frame, so the default limit waits
        // roughly five seconds or more. The condition is asked again for the result, so it should
        // have no side effects; false means the limit ran out.
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    public void Dispose()
    {
        foreach (var dir in new[] { Root, Root + "-cache" })
        {
            // The cache folder may not have been created, and Directory.Delete throws on a missing
            // folder.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
