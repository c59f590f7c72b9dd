using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests;

/// <summary>A content folder written by one test; removed afterwards.</summary>
internal sealed class TempContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tessamoor-content-" + Guid.NewGuid().ToString("N"));

    public TempContentFolder Write(string key, string text)
    {
        File.WriteAllText(Prepare(key), text);
        return this;
    }

    public TempContentFolder WriteBytes(string key, byte[] bytes)
    {
        File.WriteAllBytes(Prepare(key), bytes);
        return this;
    }

    /// <summary>A mono WAV of four frames a second, so its clip lasts exactly the given seconds.</summary>
    public TempContentFolder WriteWav(string key, double seconds)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, new short[(int)(seconds * 4)], 1, 4);
        return WriteBytes(key, stream.ToArray());
    }

    /// <summary>Makes this folder the game's content, read by the game's loader with the game's types.</summary>
    public AssetLoader UseAsGameContent(params IAssetConverter[] converters) =>
        GameAssets.Initialize(new ContentSettings { ContentRoot = Root, Converters = converters });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private string Prepare(string key)
    {
        var path = Path.Combine(Root, key.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
