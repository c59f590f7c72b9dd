/*
 * Runs the level importer on a temporary content folder and checks which files it writes,
 * replaces, deletes or leaves alone. Several tests import once for a good state, then change a
 * source or plant leftovers, act again and compare the disk with a Snapshot taken earlier. xUnit
 * builds a new instance of the class for each test case, so no two cases share a fixture folder,
 * and Dispose deletes it.
 */
using System.Text.Json.Nodes;
using Tessamoor.Game.Level;
using Tessamoor.LevelImporter;

namespace Tessamoor.App.Tests.Content;

/// <summary>What one level's import writes and deletes: its own files only, and all of them or none.</summary>
public sealed class ImporterOutputTests : IDisposable
{
    private const string Collections = "Assets/Data/Collections";
    private readonly LevelFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Keys are relative paths with forward slashes, so they compare alike on Windows and
    /// elsewhere. Folders are not recorded, only files, so an empty folder does not show.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.EnumerateFiles(_fixture.Root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(_fixture.Root, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    /// <summary>
    /// Changes the source level.json only; the output follows at the next Import. The fixture's
    /// first collectible starts as CFX001.
    /// </summary>
    private void RenameCollectible(string id) =>
        _fixture.EditLevel(level => level["collectibles"]![0]!["id"] = id);

    [Fact]
    public void A_collectible_renamed_in_the_level_replaces_its_old_file_and_the_registry_lists_the_new_one()
    {
        // Writes CFX001, the file that the second import has to remove.
        _fixture.Import();
        File.WriteAllText(_fixture.PathOf($"{Collections}/C09999.asset.json"), "{}");
        RenameCollectible("CFX002");

        _fixture.Import();

        Assert.False(File.Exists(_fixture.PathOf($"{Collections}/CFX001.asset.json")));
        Assert.True(File.Exists(_fixture.PathOf($"{Collections}/CFX002.asset.json")));

        // A file the level never wrote is not the level's to delete.
        Assert.True(File.Exists(_fixture.PathOf($"{Collections}/C09999.asset.json")));
        var registry = JsonNode.Parse(File.ReadAllText(_fixture.PathOf(CollectionAssets.ManagerKey)))!["fields"]!["dataList"]!.AsArray();
        // The exact list proves two things: CFX001 has left the registry, and C09999 is not picked
        // up merely because it lies in the same folder.
        Assert.Equal([$"{Collections}/CFX002.asset.json"], registry.Select(entry => entry!["asset"]!.GetValue<string>()));
    }

    [Fact]
    public void An_import_that_cannot_write_one_of_its_files_leaves_every_file_as_it_was()
    {
        _fixture.Import();
        RenameCollectible("CFX002");
        // A second change gives the import other output to replace, so the failure has something
        // to roll back.
        _fixture.EditLevel(level => level["finish"]!["seconds"] = 5);

        // The new collectible's place is taken by a folder, so its file cannot move in, after the level's other
        // changed files (its asset, its finish timeline) already have.
        Directory.CreateDirectory(_fixture.PathOf($"{Collections}/CFX002.asset.json/in-the-way"));
        // Taken after the source edits and the blocking folder are in place, so those count as the
        // state to be kept.
        var before = Snapshot();

        var failure = Assert.Throws<LevelImportException>(() => _fixture.Import());

        Assert.Contains($"{Collections}/CFX002.asset.json", failure.Message, StringComparison.Ordinal);
        var after = Snapshot();
        // Comparing the names first catches leftover staged files and a lost CFX001, and makes
        // sure that the lookup by key below finds every entry.
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        Assert.All(before, file => Assert.True(file.Value.AsSpan().SequenceEqual(after[file.Key]), $"{file.Key} changed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_import_killed_half_way_is_carried_through_or_undone_by_the_next_one(bool killedAfterSettingAside)
    {
        _fixture.Import();
        var clean = Snapshot();
        const string asset = "Assets/Data/Collections/CFX001.asset.json";
        var old = File.ReadAllBytes(_fixture.PathOf(asset));
        // What a kill leaves: the new file staged beside its target and, once staging was done, the old one set aside.
        File.WriteAllBytes(_fixture.PathOf(asset) + ".importing", [.. old, .. "\n"u8]);
        if (killedAfterSettingAside)
        {
            File.Move(_fixture.PathOf(asset), _fixture.PathOf(asset) + ".replaced");
        }

        // Called on its own, before Import, so that its result can be read before the next import
        // writes the asset again.
        var recovered = GeneratedOutput.RecoverInterrupted(_fixture.Root);
        var afterRecovery = File.ReadAllBytes(_fixture.PathOf(asset));
        _fixture.Import();

        // With the old file set aside there are two leftovers, ".importing" and ".replaced", and
        // the result is 2; with only the staged file it is 1.
        Assert.Equal(killedAfterSettingAside ? 2 : 1, recovered);
        // Once the old file was set aside, recovery goes forward and the new bytes stay. Before
        // that it goes back, and the target keeps its old bytes.
        Assert.Equal(killedAfterSettingAside ? [.. old, .. "\n"u8] : old, afterRecovery);
        var after = Snapshot();
        Assert.DoesNotContain(after.Keys, key => key.EndsWith(".importing", StringComparison.Ordinal) || key.EndsWith(".replaced", StringComparison.Ordinal));
        // The import after recovery generates the asset afresh, so the extra newline must be gone
        // in both cases.
        Assert.Equal(clean.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        Assert.All(clean, file => Assert.True(file.Value.AsSpan().SequenceEqual(after[file.Key]), $"{file.Key} differs from a clean import"));
    }

    [Fact]
    public void A_level_folder_the_level_list_lacks_is_added_in_folder_order()
    {
        // Splices JSON inside a string value: the single fx01 entry becomes two entries, aa00 and
        // zz99, which leaves fx01 in its folder but out of the list.
        File.WriteAllText(_fixture.PathOf(LevelList.Key), File.ReadAllText(_fixture.PathOf(LevelList.Key))
            .Replace("Levels/fx01.asset.json", "Levels/aa00.asset.json\" }, { \"asset\": \"Assets/Data/Levels/zz99.asset.json", StringComparison.Ordinal));

        _fixture.Import();

        // The import must put fx01 between the two, not at the end, and must keep their entries
        // although the fixture has no folder for either level.
        Assert.Equal(["Assets/Data/Levels/aa00.asset.json", "Assets/Data/Levels/fx01.asset.json", "Assets/Data/Levels/zz99.asset.json"],
            LevelListCheck.ListedAssets(File.ReadAllBytes(_fixture.PathOf(LevelList.Key))));
    }

    [Fact]
    public void Without_a_level_list_the_import_is_refused_and_writes_nothing()
    {
        File.Delete(_fixture.PathOf(LevelList.Key));

        var failure = Assert.Throws<LevelImportException>(() => _fixture.Import());

        Assert.Contains($"{LevelList.Key}: there is no level list, so fx01 would be unknown to the game", failure.Message, StringComparison.Ordinal);
        // The fixture creates neither of these folders, so their absence shows that the refusal
        // came before any output was written there.
        Assert.False(Directory.Exists(_fixture.PathOf("Assets/Prefab/Level")));
        Assert.False(Directory.Exists(_fixture.PathOf("Assets/Data/Levels")));
    }

    [Fact]
    public void An_import_that_changes_nothing_rewrites_no_file()
    {
        _fixture.Import();
        var stamps = Directory.EnumerateFiles(_fixture.Root, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Setting a fixed past time makes any rewrite visible, even one with identical bytes, and
        // does not depend on how finely the file system keeps time.
        foreach (var file in stamps.Keys)
        {
            File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        }

        _fixture.Import();

        Assert.All(stamps.Keys, file => Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(file)));
    }
}
