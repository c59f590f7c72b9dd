using System.Text.Json;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Finds the asset keys a document names (<c>{"asset": "Assets/..."}</c>) without knowing its types, for the
/// catalogue's dependency lists; the loader itself reads them typed.
/// </summary>
internal static class DependencyScanner
{
    public static IReadOnlyList<string> Scan(ReadOnlyMemory<byte> json, out IReadOnlyList<string> labels)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        var found = new List<string>();
        labels = found;
        try
        {
            using var document = JsonDocument.Parse(json, ContentJson.DocumentOptions);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("labels", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                found.AddRange(list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!));
            }

            Walk(root, keys);
        }
        catch (JsonException)
        {
            // A broken document is reported when it is loaded or validated; here it simply has no dependencies.
        }

        return [.. keys];
    }

    private static void Walk(JsonElement element, SortedSet<string> keys)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (element.TryGetProperty(AssetReference.AssetProperty, out var key) && key.ValueKind == JsonValueKind.String && ContentPaths.IsValidKey(key.GetString()))
                {
                    keys.Add(key.GetString()!);
                }

                foreach (var property in element.EnumerateObject())
                {
                    Walk(property.Value, keys);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item, keys);
                }

                break;
        }
    }
}
