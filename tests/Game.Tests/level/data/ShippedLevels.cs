/*
 * Starts a game host, initializes the asset loader on the repository's content folder and turns
 * its asynchronous loads into plain calls for the tests. Load and Instantiate step the host until
 * their handle is done, then return the result or fail the test with the key and the exception.
 * Level builds on Load, while LevelFile reads the authored JSON without the loader.
 */
using System.Text.Json;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Tests.Assets;
using Tessamoor.Game.Tests.Services;

namespace Tessamoor.Game.Tests.Level.Data;

/// <summary>The shipped content through the game's loader, with pictures as sized sprites at the levels' pixel density.</summary>
internal sealed class ShippedLevels : IDisposable
{
    public static readonly string ContentFolder = FixtureContent.RepositoryFolder("content");

    /// <summary>
    /// Must stay below ContentFolder, because static fields are initialized in the order they are
    /// written. The ordinal sort makes the order independent of file system and culture.
    /// </summary>
    public static readonly string[] Ids = [.. Directory.GetDirectories(Path.Combine(ContentFolder, "Assets", "Levels")).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];

    public ShippedLevels()
    {
        Host = new GameHost();
        Loader = GameAssets.Initialize(new ContentSettings { ContentRoot = ContentFolder, Converters = [new SizedPictures()] });
    }

    public GameHost Host { get; }

    public AssetLoader Loader { get; }

    public T Load<T>(string key)
        where T : class
    {
        var handle = Loader.LoadAssetAsync<T>(key);
        Host.StepUntil(() => handle.IsDone);
        Assert.True(handle.Status == OperationStatus.Succeeded, $"{key}: {handle.OperationException}");
        return handle.Result!;
    }

    public SceneObject Instantiate(string key)
    {
        var handle = Loader.InstantiateAsync(key);
        Host.StepUntil(() => handle.IsDone);
        Assert.True(handle.Status == OperationStatus.Succeeded, $"{key}: {handle.OperationException}");
        return handle.Result!;
    }

    public LevelInfo Level(string id) => Load<LevelInfo>($"Assets/Data/Levels/{id}.asset.json");

    /// <summary>
    /// The document is left open on purpose of the result: the returned element reads from it and
    /// would fail once it was disposed.
    /// </summary>
    public static JsonElement LevelFile(string id) =>
        JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ContentFolder, "Assets", "Levels", id, "level.json"))).RootElement;

    public void Dispose() => Host.Dispose();

    private sealed class SizedPictures : IAssetConverter
    {
        public bool CanConvert(EngineObject raw) => raw is ImageAsset;

        public EngineObject Convert(EngineObject raw)
        {
            var image = (ImageAsset)raw;
            // Only the key and the size of the image are used. At 100 pixels a unit an image 2160
            // wide gives a sprite 21.6 wide.
            return Sprite.Create(new Texture(image.Key, image.Width, image.Height), LevelArtUnits.PixelsPerUnit);
        }
    }
}
