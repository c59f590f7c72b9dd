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

    public static TheoryData<string, bool> Kinds => new()
    {
        { Levels, false },
        { SelectionRoot, true },
    };

    private static AssetData NewEntry(string key, bool template, bool persistent = false) =>
        Initialized(template ? new TemplateAssetData { Key = key, Persistent = persistent } : new ScriptableAssetData { Key = key, Persistent = persistent });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnEntryNeededByTwoScenesIsReleasedOnlyAfterBothLetGoInTheFrameAfterTheLast(string key, bool template)
    {
        var entry = NewEntry(key, template);
        entry.AddRequireScene(_sceneA);
        entry.AddRequireScene(_sceneB);
        entry.AddRequireScene(_sceneA);
        Assert.Equal(2, entry.RequireScenes.Count);

        Assert.True(_world.Until(() => entry.CurrentState == AssetData.State.Loaded));
        var loaded = Assert.Single(_world.Events(BaseEventType.AssetsLoaded));
        Assert.Equal(key, loaded.passingString);
        Assert.NotNull(loaded.passingObject);

        entry.RemoveRequireScene(_sceneA);
        _world.Step(5);
        Assert.Equal(AssetData.State.Loaded, entry.CurrentState);
        Assert.Empty(_world.Events(BaseEventType.AssetsReleased));

        entry.RemoveRequireScene(_sceneB);
        _world.Step();
        Assert.Equal(AssetData.State.Unload, entry.CurrentState);
        var released = Assert.Single(_world.Events(BaseEventType.AssetsReleased));
        Assert.Equal(key, released.passingString);
        Assert.Null(released.passingObject);
        Assert.Equal(0, GameAssets.Loader.ReferenceCount(key));

        _world.Step(5);
        Assert.Single(_world.Events(BaseEventType.AssetsReleased));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LettingGoWhileLoadingReleasesAtOnceAndTheLoadIsNeverAnnounced(string key, bool template)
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

        _world.Step(200);
        Assert.Empty(_world.Events(BaseEventType.AssetsLoaded));
        Assert.Empty(FixtureRegistry.Journal);
    }

    [Fact]
    public void APersistentEntryLoadsWithoutAnySceneAndIsNeverReleased()
    {
        var entry = NewEntry(Levels, template: false, persistent: true);

        Assert.True(_world.Until(() => entry.CurrentState == AssetData.State.Loaded));
        Assert.Equal(["load Levels 3"], FixtureRegistry.Journal);

        entry.AddRequireScene(_sceneA);
        _world.Step();
        entry.RemoveRequireScene(_sceneA);
        _world.Step(100);

        Assert.Equal(AssetData.State.Loaded, entry.CurrentState);
        Assert.Empty(_world.Events(BaseEventType.AssetsReleased));
        Assert.Single(_world.Events(BaseEventType.AssetsLoaded));
    }

    [Fact]
    public void AReleasedEntryLoadsAgainWhenASceneNeedsItAgain()
    {
        var entry = (ScriptableAssetData)NewEntry(Levels, template: false);
        entry.AddRequireScene(_sceneA);
        Assert.True(_world.Until(() => entry.CurrentState == AssetData.State.Loaded));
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

    [Fact]
    public void ASecondEntryWithTheSameKeyFailsToInitialize()
    {
        NewEntry(Levels, template: false);

        Assert.Throws<ArgumentException>(() => NewEntry(Levels, template: true));
        Assert.IsType<ScriptableAssetData>(AssetData.GetAsset(Levels));
    }

    public static TheoryData<string, string> WrongKinds => new()
    {
        { Levels, "not an object template" },
        { "Assets/Art/icon.png", "not an object template" },
        { "Assets/Prefab/Missing.template.json", "not in the content catalogue" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void AnEntryWhoseLoadCannotServeStaysOutOfLoadedAndSaysWhy(string key, string cause)
    {
        var entry = NewEntry(key, template: true);
        entry.AddRequireScene(_sceneA);

        Assert.True(_world.Until(() => _world.Log.Messages(LogLevel.Error).Any(m => m.StartsWith($"Asset \"{key}\" did not load, retrying in 1 s", StringComparison.Ordinal))));

        Assert.Contains(_world.Log.Messages(LogLevel.Error), m => m.Contains(cause, StringComparison.Ordinal));
        Assert.Equal(AssetData.State.Unload, entry.CurrentState);
        Assert.Empty(_world.Events(BaseEventType.AssetsLoaded));
        Assert.Equal(0, GameAssets.Loader.ReferenceCount(key));
    }
}
