/*
 * Scans the template and data asset JSON under a content root and lists text ids missing from the
 * zh-CN table and labels whose text would show its placeholders. Run loads the table, then gives
 * each parsed file its own Walk, which adds to one shared problem list. A template is walked node
 * by node from its root, a data asset as a single set of fields. Both paths reach Fields, which
 * resolves the type name through the registry; Record and Value then follow the declared field
 * types down to each MLSID.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Mls;

/// <summary>
/// Every text id a template or data asset names must be in the text table, and a label that shows a format text must
/// have its arguments filled, or the player reads "ID-..." or a bare "{0}". Level and collectible texts are the level
/// validator's (it names the level's source file).
/// </summary>
public static partial class TextReferenceCheck
{
    public const string TextTableKey = "Assets/Mls/Texts/zh-CN.table.json";
    public const string TextRule = "text";
    public const string FormatRule = "format";

    /// <summary>
    /// Matched against the "type" of a data asset only; components in a template are not filtered
    /// by it.
    /// </summary>
    private static readonly HashSet<string> LevelOwned = [nameof(Level.LevelInfo), nameof(Selection.CollectionInfo)];

    public static IReadOnlyList<ContentProblem> Run(string contentRoot, ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var tablePath = Path.Combine(contentRoot, TextTableKey);
        var assets = Path.Combine(contentRoot, "Assets");
        // An empty result can also mean that nothing was checked: no table, no Assets folder, or a
        // table that does not parse.
        if (!File.Exists(tablePath) || !Directory.Exists(assets))
        {
            return [];
        }

        Dictionary<string, string> table;
        try
        {
            table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(tablePath)) ?? [];
        }
        catch (JsonException)
        {
            // The table's own problems are reported where it is loaded.
            return [];
        }

        var problems = new List<ContentProblem>();
        // The suffix test drops other JSON, such as the table itself. Forward slashes and ordinal
        // order keep the keys and the order of problems the same on each platform.
        var files = Directory.EnumerateFiles(assets, "*.json", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".template.json", StringComparison.Ordinal) || f.EndsWith(".asset.json", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var key in files)
        {
            JsonNode? document;
            try
            {
                document = JsonNode.Parse(File.ReadAllBytes(Path.Combine(contentRoot, key)));
            }
            catch (JsonException)
            {
                continue;
            }

            var walk = new Walk(key, registry, table, problems);
            if (document?["root"] is JsonObject root)
            {
                walk.Node(root, string.Empty);
            }
            else if (document is JsonObject asset && asset["type"]?.GetValue<string>() is { } type && !LevelOwned.Contains(type))
            {
                walk.Fields(type, asset["fields"] as JsonObject, asset["name"]?.GetValue<string>() ?? string.Empty);
            }
        }

        return problems;
    }

    /// <summary>A composite-format placeholder such as {0} or {1:00}.</summary>
    public static bool HasPlaceholder(string text) => Placeholder().IsMatch(text);

    /// <summary>
    /// Matches "{0}", "{1:00}" and "{0,-5}". The lookbehind rejects a brace that follows another,
    /// so the escaped "{{0}}" is no placeholder; neither is "{name}", which has no digits.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{\d+(,-?\d+)?(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    private sealed class Walk(string file, ContentTypeRegistry registry, Dictionary<string, string> table, List<ContentProblem> problems)
    {
        /// <summary>
        /// Handles a node's own components before its children. The path grows with the depth: a
        /// root "Panel" with a child "Title" reports "Panel/Title".
        /// </summary>
        public void Node(JsonObject node, string parent)
        {
            var path = parent.Length == 0 ? node["name"]?.GetValue<string>() ?? string.Empty : $"{parent}/{node["name"]?.GetValue<string>()}";
            foreach (var component in (node["components"] as JsonArray ?? []).OfType<JsonObject>())
            {
                if (component["type"]?.GetValue<string>() is { } type)
                {
                    Fields(type, component["fields"] as JsonObject, path);
                }
            }

            foreach (var child in (node["children"] as JsonArray ?? []).OfType<JsonObject>())
            {
                Node(child, path);
            }
        }

        public void Fields(string typeName, JsonObject? fields, string path)
        {
            // Without a registered type there are no declared fields to compare the JSON with, so
            // the whole component or asset is skipped.
            if (fields is null || !registry.TryGet(typeName, out var type, out _))
            {
                return;
            }

            Record(type, fields, path, typeName);
            // An id missing from the table fails the lookup here, so this rule adds no format
            // problem for it. FormatMlsProvider is exempt because its owner supplies the
            // arguments.
            if (typeof(MlsLabelProvider).IsAssignableFrom(type) && type != typeof(FormatMlsProvider)
                && fields["id"]?["ID"]?.GetValue<string>() is { Length: > 0 } id && table.TryGetValue(id, out var text) && HasPlaceholder(text))
            {
                problems.Add(new ContentProblem(file, path,
                    $"[{FormatRule}] the {typeName} shows the format text \"{id}\" (\"{text}\"), whose placeholders nothing fills, so the player reads them as they stand; bind it with a {nameof(FormatMlsProvider)} that its owner gives the arguments"));
            }
        }

        private void Record(Type type, JsonObject fields, string path, string where)
        {
            foreach (var (name, value) in fields)
            {
                // The declared field type, not the shape of the JSON, decides how a value is read;
                // null values and names without a serialized field are passed over.
                if (value is not null && SerializedFields.Find(type, name) is { } field)
                {
                    Value(field.FieldType, value, path, $"{where}.{name}");
                }
            }
        }

        private void Value(Type type, JsonNode value, string path, string where)
        {
            if (type == typeof(MLSID))
            {
                // An absent or empty ID names no text and is not a problem.
                if (value["ID"]?.GetValue<string>() is { Length: > 0 } id && !table.ContainsKey(id))
                {
                    problems.Add(new ContentProblem(file, path, $"[{TextRule}] {where} names the text \"{id}\", which is not in the text table"));
                }

                return;
            }

            if (ElementType(type) is { } element && value is JsonArray items)
            {
                for (var i = 0; i < items.Count; i++)
                {
                    // Null items are skipped but still counted, so the index in the message is the
                    // zero-based position in the file, as in "targetExcels[1]".
                    if (items[i] is { } item)
                    {
                        Value(element, item, path, $"{where}[{i}]");
                    }
                }

                return;
            }

            // Records authored inline; references to objects and assets are checked where they point.
            if (value is JsonObject inline && !inline.ContainsKey("ref") && !inline.ContainsKey("asset") && IsRecord(type))
            {
                Record(type, inline, path, where);
            }
        }

        /// <summary>
        /// MLSID[] and List&lt;MLSID&gt; both give MLSID. A dictionary has two type arguments and a
        /// string is not generic, so both give null and are not walked as lists.
        /// </summary>
        private static Type? ElementType(Type type) =>
            type.IsArray ? type.GetElementType()
            : type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) && type.GetGenericArguments() is [var only] ? only
            : null;

        /// <summary>
        /// The attribute must stand on the type itself, as it does on MLSID; a class that only
        /// derives from a serializable one is not entered.
        /// </summary>
        private static bool IsRecord(Type type) =>
            type != typeof(string) && !type.IsPrimitive && !type.IsEnum && !typeof(EngineObject).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), inherit: false);
    }
}
