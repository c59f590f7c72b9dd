/*
 * Reports asset keys that JSON content names but the content catalog lacks. Run builds the
 * catalog, parses each .json file below Assets and looks up the keys that KeysIn collects by
 * walking the document recursively. Both methods are iterators, so files are read only as the
 * caller enumerates the problems.
 */
using System.Text.Json;
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Assets;

/// <summary>
/// Every lazy reference in the content (a <c>{"key": "Assets/..."}</c> of an addressable reference, loaded only when
/// the game asks for it) names a file that exists, so a deleted file fails the check instead of a later load.
/// </summary>
public static class ReferencedKeyCheck
{
    private const string AssetPrefix = "Assets/";

    public static IEnumerable<ContentProblem> Run(string contentRoot)
    {
        var catalog = ContentCatalog.Build(contentRoot);
        var folder = Path.Combine(contentRoot, "Assets");
        if (!Directory.Exists(folder))
        {
            yield break;
        }

        // Sorted so that the report's order does not depend on the file system.
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var key = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            // Declared outside the try because C# allows no yield return inside a try block that
            // has a catch.
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllBytes(file));
            }
            catch (JsonException)
            {
                // Unreadable documents are reported by the loader's own check.
                continue;
            }

            // KeysIn reads lazily from the document, so it must stay open until the loop ends.
            using (document)
            {
                foreach (var (named, path) in KeysIn(document.RootElement, string.Empty))
                {
                    if (!catalog.TryGet(named, out _))
                    {
                        yield return new ContentProblem(named, string.Empty, $"the file is missing; \"{key}\" at {path} names it");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Yields each key with its slash-separated place: {"items":[{"key":"Assets/a.png"}]} gives
    /// "Assets/a.png" at "items/0/key".
    /// </summary>
    private static IEnumerable<(string Key, string Path)> KeysIn(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    var at = path.Length == 0 ? property.Name : $"{path}/{property.Name}";
                    // The name and prefix match case-sensitively. Other strings fall through to
                    // the recursive call, which yields nothing for them.
                    if (property.Name == "key" && property.Value.ValueKind == JsonValueKind.String
                        && property.Value.GetString() is { } key && key.StartsWith(AssetPrefix, StringComparison.Ordinal))
                    {
                        yield return (key, at);
                        continue;
                    }

                    foreach (var found in KeysIn(property.Value, at))
                    {
                        yield return found;
                    }
                }

                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    foreach (var found in KeysIn(item, $"{path}/{index++}"))
                    {
                        yield return found;
                    }
                }

                break;
        }
    }
}
