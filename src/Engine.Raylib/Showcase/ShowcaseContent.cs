using Tessamoor.Engine.Content;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>Where the showcase comes from: one template over the engine's own content types, its art as sprites.</summary>
public static class ShowcaseContent
{
    public const string TemplateKey = "Assets/Showcase/Showcase.template.json";

    /// <summary>SVG art as sprites; loading and validating convert alike.</summary>
    public static IReadOnlyList<IAssetConverter> Converters { get; } = [new SvgSpriteConverter()];

    public static ContentTypeRegistry CreateRegistry() => EngineContentTypes.Register(new ContentTypeRegistry());

    public static AssetLoader CreateLoader(string contentRoot, GameLoop? loop = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var settings = new ContentSettings { ContentRoot = contentRoot, Converters = Converters };
        return new AssetLoader(settings, CreateRegistry(), loop);
    }
}
