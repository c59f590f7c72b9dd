namespace Tessamoor.Engine.Content;

/// <summary>Where content comes from: the shipped folder, the download cache and the content server.</summary>
public sealed class ContentSettings
{
    /// <summary>The shipped content folder; keys are paths below it (<c>Assets/...</c>).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Where downloaded content is kept (the data folder's cache); null turns downloads off.</summary>
    public string? CacheRoot { get; init; }

    /// <summary>Base address of the content server; files are fetched from <c>&lt;base&gt;/content/&lt;path&gt;</c>.</summary>
    public Uri? ContentServer { get; init; }

    /// <summary>Replaces the network for tests and embedded hosts; the loader does not dispose it.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Turn raw pictures and sounds into the engine's sprites and clips.</summary>
    public IReadOnlyList<IAssetConverter> Converters { get; init; } = [];
}
