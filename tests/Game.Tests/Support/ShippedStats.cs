using Tessamoor.Engine.Content;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Core;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests;

/// <summary>
/// The stats asset the game ships, loaded from the content folder through the game's registry as the game loads it.
/// Each load is a fresh object that a test may change; it stays usable until this is disposed. The file is read from
/// a folder that holds it alone, so the loader does not catalogue the whole content folder first.
/// </summary>
public sealed class ShippedStats : IDisposable
{
    public const string Key = "Assets/Data/StatsManager.asset.json";

    // Building the game's registry reflects over every content type; once per test process is enough.
    private static readonly Lazy<ContentTypeRegistry> Registry = new(GameAssets.CreateRegistry);

    private readonly TempContentFolder _folder;
    private readonly AssetLoader _loader;

    private ShippedStats(TempContentFolder folder, AssetLoader loader, StatsManager asset)
    {
        _folder = folder;
        _loader = loader;
        Asset = asset;
    }

    public StatsManager Asset { get; }

    /// <summary>Loads on the given loop, stepping it with frames of zero length until the asset is there.</summary>
    public static ShippedStats Load(GameLoop loop)
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the test output.");
        var folder = new TempContentFolder().WriteBytes(Key, File.ReadAllBytes(Path.Combine(root, Key)));
        var loader = new AssetLoader(new ContentSettings { ContentRoot = folder.Root }, Registry.Value, loop);
        var handle = loader.LoadAssetAsync<StatsManager>(Key);
        loop.StepUntil(() => handle.IsDone, "the shipped stats asset");
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.OperationException?.ToString());
        return new ShippedStats(folder, loader, handle.Result!);
    }

    public void Dispose()
    {
        _loader.Dispose();
        _folder.Dispose();
    }
}
