using System.Text.Json.Nodes;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Core;
using Tessamoor.LevelImporter;

namespace Tessamoor.App.Tests.Content;

/// <summary>
/// A content folder of its own holding the small fixture level fx01 (two stages, a close-up, a collectible, an action
/// point in a tip chain, a finish block), its texts, a level list naming it and the UI pictures the import names; a test
/// may edit its sources.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const string Id = "fx01";

    public LevelFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "tessamoor-levelfx-" + Guid.NewGuid().ToString("N"));
        var fixture = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", Id);
        var source = PathOf($"Assets/Levels/{Id}");
        Directory.CreateDirectory(source);
        foreach (var file in new[] { "level.json", "scene.svg", "feature-box.svg" })
        {
            File.Copy(Path.Combine(fixture, file), Path.Combine(source, file));
        }

        Directory.CreateDirectory(PathOf("Assets/Mls/Texts"));
        File.Copy(Path.Combine(fixture, "texts.table.json"), PathOf("Assets/Mls/Texts/zh-CN.table.json"));
        Directory.CreateDirectory(PathOf("Assets/Data"));
        File.Copy(Path.Combine(fixture, "levels.asset.json"), PathOf("Assets/Data/LevelManager.asset.json"));
        Directory.CreateDirectory(PathOf("Assets/UI"));
        File.Copy(Path.Combine(StartupWorld.ContentRoot, FinishAnimation.SparkleSprite), PathOf(FinishAnimation.SparkleSprite));
    }

    public string Root { get; }

    public string LevelFolder => PathOf($"Assets/Levels/{Id}");

    /// <summary>Edits a test makes to the imported output, as a hand edit or a half-finished import would leave it.</summary>
    public List<Action<LevelFixture>> AfterImport { get; } = [];

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Changes level.json through its JSON tree.</summary>
    public void EditLevel(Action<JsonObject> edit)
    {
        var path = Path.Combine(LevelFolder, "level.json");
        var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(level);
        File.WriteAllText(path, level.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Replaces text in the scene's art.</summary>
    public void EditScene(string from, string to)
    {
        var path = Path.Combine(LevelFolder, "scene.svg");
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    public IReadOnlyList<GeneratedFile> Import() => LevelImporterRun.ImportOne(Root, Id);

    /// <summary>A loader of the game's types over the folder, on the host's loop.</summary>
    public AssetLoader Loader(HeadlessHost host) =>
        new(new ContentSettings { ContentRoot = Root, Converters = [.. GameAssets.Converters] }, GameAssets.CreateRegistry(), host.Loop);

    public static T Load<T>(HeadlessHost host, AssetLoader loader, string key)
        where T : class
    {
        var handle = loader.LoadAssetAsync<T>(key);
        StepUntil(host, () => handle.IsDone);

        Assert.True(handle.Status == OperationStatus.Succeeded, $"{key}: {handle.OperationException?.Message}");
        return handle.Result!;
    }

    public static SceneObject Instantiate(HeadlessHost host, AssetLoader loader, string key)
    {
        var handle = loader.InstantiateAsync(key);
        StepUntil(host, () => handle.IsDone);

        Assert.True(handle.Status == OperationStatus.Succeeded, $"{key}: {handle.OperationException?.Message}");
        return handle.Result!;
    }

    /// <summary>Loads rasterize art off the loop, so the wait is measured in time, not frames.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
