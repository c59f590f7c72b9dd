/*
 * Decides by member names alone whether a JSON value is a reference. An object qualifies only if
 * it has "ref" or "asset" and nothing besides those two and "component".
 */
using System.Text.Json;

namespace Tessamoor.Engine.Content;

/// <summary>The JSON shapes of references: <c>{"ref": path, "component": type}</c> inside a document, <c>{"asset": key}</c> to another file.</summary>
internal static class AssetReference
{
    public const string RefProperty = "ref";
    public const string AssetProperty = "asset";
    public const string ComponentProperty = "component";

    public static bool IsReferenceObject(JsonElement element, out string? refPath, out string? assetKey, out string? component)
    {
        // The out values mean something only when the result is true: {"ref": "a", "x": 1} returns
        // false with refPath already set to "a".
        refPath = assetKey = component = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var any = false;
        foreach (var property in element.EnumerateObject())
        {
            // A non-string value still counts as present and becomes empty text, so {"ref": 5} is
            // a reference with an empty path, not an ordinary object.
            var text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
            switch (property.Name)
            {
                case RefProperty:
                    refPath = text ?? string.Empty;
                    any = true;
                    break;
                case AssetProperty:
                    assetKey = text ?? string.Empty;
                    any = true;
                    break;
                case ComponentProperty:
                    component = text ?? string.Empty;
                    break;
                default:
                    return false;
            }
        }

        // False for {} and for an object holding only "component".
        return any;
    }
}
