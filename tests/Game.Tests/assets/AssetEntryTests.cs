/*
 * Checks how one asset entry moves between unloaded, loading and loaded as scenes start and stop
 * needing it. Each test builds an entry through NewEntry, adds or removes scenes, then steps the
 * frames of a SceneWorld and looks at the result. Evidence comes from the entry's state, the
 * events the world recorded, the loader's reference count and the static journal of
 * FixtureRegistry. The two bare scenes are never entered here; they act merely as holders of a
 * need.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using static Tessamoor.Game.Tests.SceneWorld;

namespace Tessamoor.Game.Tests.Assets;

public sealed class AssetEntryTests : IDisposable
{
    private readonly SceneWorld _world = new(loadManager: false);
    private readonly SceneInfo _sceneA = new() { Name = "A" };
    private readonly SceneInfo _sceneB = new() { Name = "B" };

    public void Dispose() => _world.Dispose();

    private static AssetData Initialized(AssetData entry)
    {
        entry.Initialize();
        return entry;
    }

    /// <summary>
    /// The flag picks the entry type in NewEntry and has to suit the content behind the key: Levels
    /// paired with true is one of the failing cases in WrongKinds.
    /// </summary>
    public static TheoryData<string, bool> Kinds => new()
    {
        { Levels, false },
        { SelectionRoot, true },
    };

    private static AssetData NewEntry(string key, bool template, bool persistent = false) =>
        Initialized(template ? new TemplateAssetData { Key = key, Persistent = persistent } : new ScriptableAssetData { Key = key, Persistent = persistent });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_entry_needed_by_two_scenes_is_released_only_after_both_let_go_in_the_frame_after_the_last(string key, bool template)
    {
        var entry = NewEntry(key, template);
        entry.AddRequireScene(_sceneA);
        entry.AddRequireScene(_sceneB);
        // Needs are kept per scene, not counted per call: adding A twice still gives two holders,
        // so one removal of A is enough for it to let go.
        entry.AddRequireScene(_sceneA);
        Assert.Equal(2, entry.RequireScenes.Count);

        Assert.True(_world.Until(() => entry.CurrentState == AssetData.State.Loaded));
        var loaded = Assert.Single(_world.Events(BaseEventType.AssetsLoaded));
        Assert.Equal(key, loaded.passingString);
        Assert.NotNull(loaded.passingObject);

        // B still holds the entry, so five frames go by without a release.
        entry.RemoveRequireScene(_sceneA);
        _world.Step(5);
        Assert.Equal(AssetData.State.Loaded, entry.CurrentState);
        Assert.Empty(_world.Events(BaseEventType.AssetsReleased));

        // With the last holder gone, a single frame brings the release and gives the loader's
        // reference back. The released event carries the key but no object, unlike the loaded
        // event.
        entry.RemoveRequireScene(_sceneB);
        _world.Step();
        Assert.Equal(AssetData.State.Unload, entry.CurrentState);
        var released = Assert.Single(_world.Events(BaseEventType.AssetsReleased));
        Assert.Equal(key, released.passingString);
        Assert.Null(released.passingObject);
        Assert.Equal(0, GameAssets.Loader.ReferenceCount(key));

        // Further idle frames would expose a release announced twice.
        _world.Step(5);
        Assert.Single(_world.Events(BaseEventType.AssetsReleased));
    }

    /// <summary>
    /// One frame gets the entry to Loading and no further, which is the moment this test needs. The
    /// release is announced although no load ever was, and it logs no error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Letting_go_while_loading_releases_at_once_and_the_load_is_never_announced(string key, bool template)
    {
        var entry = NewEntry(key, template);
        entry.AddRequireScene(_sceneA);
        _world.Step();
        Assert.Equal(AssetData.State.Loading, entry.CurrentState);

        entry.RemoveRequireScene(_sceneA);
        _world.Step();

        Assert.Equal(AssetData.State.Unload, entry.CurrentState);
        Assert.Equal(key, Assert.Single(_world.Events(BaseEventType.AssetsReleased)).passingString);
        Assert.Equal(0, GameAssets.Loader.ReferenceCount(key));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == LogLevel.Error);

        // Gives the abandoned load ample frames to finish late. For Levels, the empty journal also
        // shows that OnLoadToMemory did not run.
        _world.Step(200);
        Assert.Empty(_world.Events(BaseEventType.AssetsLoaded));
        Assert.Empty(FixtureRegistry.Journal);
    }

    [Fact]
    public void A_persistent_entry_loads_without_any_scene_and_is_never_released()
    {
        var entry = NewEntry(Levels, template: false, persistent: true);

        Assert.True(_world.Until(() => entry.CurrentState == AssetData.State.Loaded));
        // The journal line is built from the asset's name and Count, here "Levels" and 3. The list
        // is static, so this exact match relies on it being empty when the test starts.
        Assert.Equal(["load Levels 3"], FixtureRegistry.Journal);

        // Adding and removing a scene leaves no holders, which would release an ordinary entry
        // within a frame. A persistent one stays loaded, and the extra need does not load it a
        // second time.
        entry.AddRequireScene(_sceneA);
        _world.Step();
        entry.RemoveRequireScene(_sceneA);
        _world.Step(100);

        Assert.Equal(AssetData.State.Loaded, entry.CurrentState);
        Assert.Empty(_world.Events(BaseEventType.AssetsReleased));
        Assert.Single(_world.Events(BaseEventType.AssetsLoaded));
    }

    [Fact]
    public void A_released_entry_loads_again_when_a_scene_needs_it_again()
    {
        var entry = (ScriptableAssetData)NewEntry(Levels, template: false);
        entry.AddRequireScene(_sceneA);
        Assert.True(_world.Until(() => entry.CurrentState == AssetData.State.Loaded));
        // Kept past the release to show that the old object is destroyed and that the second load
        // yields a different one.
        var first = entry.Asset;

        entry.RemoveRequireScene(_sceneA);
        _world.Step();
        Assert.Null(entry.Asset);
        Assert.True(first!.IsDestroyed);

        entry.AddRequireScene(_sceneB);
        Assert.True(_world.Until(() => entry.CurrentState == AssetData.State.Loaded));

        Assert.NotSame(first, entry.Asset);
        Assert.Equal(["load Levels 3", "release Levels", "load Levels 3"], FixtureRegistry.Journal);
        Assert.Equal(2, _world.Events(BaseEventType.AssetsLoaded).Count());
    }

    /// <summary>
    /// Keys are unique across both kinds of entry: the template entry is refused because a data
    /// entry already has the key, and the lookup still returns that first entry.
    /// </summary>
    [Fact]
    public void A_second_entry_with_the_same_key_fails_to_initialize()
    {
        NewEntry(Levels, template: false);

        Assert.Throws<ArgumentException>(() => NewEntry(Levels, template: true));
        Assert.IsType<ScriptableAssetData>(AssetData.GetAsset(Levels));
    }

    /// <summary>
    /// Each row pairs a key with a piece of the expected error text. The first two load as
    /// something other than a template; the last has no catalogue entry at all.
    /// </summary>
    public static TheoryData<string, string> WrongKinds => new()
    {
        { Levels, "not an object template" },
        { "Assets/Art/icon.png", "not an object template" },
        { "Assets/Prefab/Missing.template.json", "not in the content catalogue" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void An_entry_whose_load_cannot_serve_stays_out_of_loaded_and_says_why(string key, string cause)
    {
        var entry = NewEntry(key, template: true);
        entry.AddRequireScene(_sceneA);

        Assert.True(_world.Until(() => _world.Log.Messages(LogLevel.Error).Any(m => m.StartsWith($"Asset \"{key}\" did not load and is not tried again", StringComparison.Ordinal))));
        // The scene still needs the entry during these 300 frames, so a retry would show up as a
        // second "did not load" message.
        _world.Step(300);

        Assert.Single(_world.Log.Messages(LogLevel.Error), m => m.StartsWith($"Asset \"{key}\" did not load", StringComparison.Ordinal));
        Assert.Contains(_world.Log.Messages(LogLevel.Error), m => m.Contains(cause, StringComparison.Ordinal));
        Assert.Equal(key, entry.LoadFailure?.File);
        Assert.Equal(AssetData.State.Unload, entry.CurrentState);
        Assert.Empty(_world.Events(BaseEventType.AssetsLoaded));
        Assert.Equal(0, GameAssets.Loader.ReferenceCount(key));
    }
}
