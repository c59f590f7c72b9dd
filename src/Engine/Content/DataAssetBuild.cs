/*
 * Creates the asset named by "type" and queues its "fields" for the two readings that
 * DocumentBuild makes; without a usable type there is no result.
 */
using System.Text.Json;

namespace Tessamoor.Engine.Content;

/// <summary>Builds a data asset: <c>{"type": "RegisteredName", "name": "...", "labels": [...], "fields": {...}}</c>.</summary>
internal sealed class DataAssetBuild(string key, ReadOnlyMemory<byte> bytes, ContentTypeRegistry registry, ContentCatalog? catalog) : DocumentBuild(key, bytes, registry, catalog)
{
    private const string Suffix = ".asset.json";

    protected override void BuildStructure(JsonElement root)
    {
        if (!CheckMembers(root, string.Empty, "type", "name", "labels", "fields"))
        {
            return;
        }

        if (Create(Text(root, "type"), ContentTypeKind.DataAsset, "type") is not DataAsset asset)
        {
            return;
        }

        var fileName = Path.GetFileName(Context.Key);
        asset.Key = Context.Key;
        // Without a "name" the file name serves, less its suffix: "Assets/Hero.asset.json" gives
        // "Hero".
        asset.Name = Text(root, "name") ?? (fileName.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase) ? fileName[..^Suffix.Length] : fileName);
        // Set before the fields are read, so that disposing a build with bad fields still destroys
        // the asset.
        Result = asset;
        if (root.TryGetProperty("fields", out var fields))
        {
            AddFill(asset, fields, "fields");
        }
    }

    protected override void NotifyFieldsRestored() => ((DataAsset)Result!).OnFieldsRestored();
}
