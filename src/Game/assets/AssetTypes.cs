/*
 * Registers six game types with a content type registry in one chain, each call continuing on the
 * result of the one before; a null registry throws first.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Assets;

/// <summary>The asset and scene types content may name.</summary>
public static class AssetTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<SceneReferenceController>()
            .Register<AddressableAssetGroup>()
            .Register<SceneInfo>()
            .Register<SceneInfoManager>()
            .Register<ExcelFileData>()
            .Register<ExcelSheetData>();
    }
}
