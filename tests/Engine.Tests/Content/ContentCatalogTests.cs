/*
 * Checks the content catalogue from both sides: built from a folder on disk and parsed from JSON.
 * The first test builds one, follows dependencies through it and sends it to JSON and back. The
 * others give the parser one faulty entry at a time and the path resolver one path at a time, both
 * of which must refuse a path that could lead out of the content folder.
 */
using System.Text;
using Tessamoor.Engine.Content;

namespace Tessamoor.Engine.Tests.Content;

public sealed class ContentCatalogTests
{
    [Fact]
    public void Building_lists_each_file_with_size_hash_dependencies_and_labels_and_round_trips()
    {
        using var folder = new ContentFolder();
        var catalog = ContentCatalog.Build(folder.Root);

        Assert.Equal(7, catalog.Keys.Count);
        Assert.True(catalog.TryGet("Assets/Prefab/Panel.template.json", out var panel));
        var bytes = File.ReadAllBytes(folder.PathOf(panel.Path));
        Assert.Equal(bytes.LongLength, panel.Size);
        Assert.Equal(ContentCatalog.HashOf(bytes), panel.Sha256);
        Assert.Equal(ContentKind.Template, panel.Kind);
        // Only direct dependencies are listed; the text table, which the config needs, is not
        // among them.
        Assert.Equal(["Assets/Art/icon.png", "Assets/Data/Config.asset.json"], panel.Dependencies);
        Assert.Equal(["Prefab", "ui"], panel.Labels);

        // Merging follows dependencies of dependencies and lists a key once: the config is both
        // asked for and reached from the panel, yet appears once, and it brings in the table. A
        // key the catalogue lacks goes to missing instead of failing the call.
        var merged = catalog.MergedDependencies(["Assets/Prefab/Panel.template.json", "Assets/Data/Config.asset.json", "Assets/Nope.png"], out var missing);
        Assert.Equal(["Assets/Prefab/Panel.template.json", "Assets/Art/icon.png", "Assets/Data/Config.asset.json", "Assets/Text/ui.table.json"], merged.Select(e => e.Key));
        Assert.Equal(["Assets/Nope.png"], missing);

        var again = ContentCatalog.Parse(catalog.ToJson(), "test");
        // The lists are joined into strings because the tuples would otherwise compare list
        // objects, not their contents.
        Assert.Equal(catalog.Entries.Select(e => (e.Key, e.Path, e.Kind, e.Size, e.Sha256, string.Join(",", e.Dependencies), string.Join(",", e.Labels))),
            again.Entries.Select(e => (e.Key, e.Path, e.Kind, e.Size, e.Sha256, string.Join(",", e.Dependencies), string.Join(",", e.Labels))));
    }

    /// <summary>
    /// Has the 64 hex digits of a SHA-256, so a row fails for its own fault and not for its hash.
    /// </summary>
    private const string Hash = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// Each row pairs an entry that breaks one rule with a piece of the message it must cause, so a
    /// rejection for another reason fails the test.
    /// </summary>
    public static TheoryData<string, string> HostileEntries => new()
    {
        { $$"""{"key":"Assets/a.png","path":"../a.png","kind":"Image","size":1,"sha256":"{{Hash}}"}""", "could leave the content folder" },
        { $$"""{"key":"Assets/a.png","path":"/etc/a.png","kind":"Image","size":1,"sha256":"{{Hash}}"}""", "could leave the content folder" },
        { $$"""{"key":"Assets/a.png","path":"Assets\\a.png","kind":"Image","size":1,"sha256":"{{Hash}}"}""", "could leave the content folder" },
        { $$"""{"key":"Assets/a.png","path":"C:/a.png","kind":"Image","size":1,"sha256":"{{Hash}}"}""", "could leave the content folder" },
        { $$"""{"key":"Other/a.png","path":"Assets/a.png","kind":"Image","size":1,"sha256":"{{Hash}}"}""", "not a safe \"Assets/...\" path" },
        { $$"""{"key":"Assets/a.png","path":"Assets/a.png","kind":"Template","size":1,"sha256":"{{Hash}}"}""", "kind that does not match" },
        { $$"""{"key":"Assets/a.png","path":"Assets/a.png","kind":"Image","size":-1,"sha256":"{{Hash}}"}""", "no size between" },
        { $$"""{"key":"Assets/a.png","path":"Assets/a.png","kind":"Image","size":1,"sha256":"abc"}""", "no SHA-256" },
        { $$"""{"key":"Assets/a.png","path":"Assets/a.png","kind":"Image","size":1,"sha256":"{{Hash}}","dependencies":["Assets/b.png"]}""", "does not list" },
    };

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void An_unsafe_or_malformed_entry_rejects_the_whole_catalogue(string entry, string cause)
    {
        // In a $$ string {{entry}} is the inserted value and single braces are plain JSON.
        var json = Encoding.UTF8.GetBytes($$"""{"version":1,"entries":[{{entry}}]}""");

        // One bad entry makes the whole parse throw; it is not skipped.
        var error = Assert.Throws<ContentLoadException>(() => ContentCatalog.Parse(json, "remote"));
        Assert.Contains(cause, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Assets/a/b.png", true)]
    [InlineData("Assets/../b.png", false)]
    [InlineData("Assets/./b.png", false)]
    [InlineData("Assets//b.png", false)]
    [InlineData("/Assets/b.png", false)]
    [InlineData("Assets/b\u0000.png", false)]
    [InlineData("Assets/b.png.", false)]
    public void Paths_resolve_only_inside_their_folder(string path, bool resolves)
    {
        // The test never creates this folder, so a path can resolve without its file existing.
        var root = Path.Combine(Path.GetTempPath(), "content-root");
        Assert.Equal(resolves, ContentPaths.TryResolve(root, path, out var full));
        if (resolves)
        {
            // The separator belongs to the prefix, as a sibling such as content-root2 would also
            // start with the bare root.
            Assert.StartsWith(root + Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
        }
    }
}
