/*
 * Chains the localization types into the caller's registry, so that a type name written in content
 * resolves to its class; TextReferenceCheck finds the types of components and data assets through
 * such a registry.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Mls;

/// <summary>The localization types content may name.</summary>
public static class MlsTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<MLSController>()
            .Register<MLSController_Remote>()
            .Register<AssetReference_MLSController>()
            .Register<MLSID>()
            .Register<TextMlsProvider>()
            .Register<RichTextMlsProvider>()
            .Register<FormatMlsProvider>()
            .Register<MultiLanguageImage>()
            .Register<MLSImage>();
    }
}
