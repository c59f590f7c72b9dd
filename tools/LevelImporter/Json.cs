using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessamoor.LevelImporter;

/// <summary>Small builders for the content documents; members keep the order they are added in, so output is stable.</summary>
public static class Json
{
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonObject Asset(string key) => new() { ["asset"] = key };

    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public static JsonObject Key(string key) => new() { ["key"] = key };

    public static JsonObject Text(string id) => new() { ["ID"] = id };

    /// <summary>Written as the shortest number that reads back the same, so 12.340 and 12.34 never both appear.</summary>
    public static JsonArray Vector(params decimal[] values) => [.. values.Select(v => (JsonNode)JsonValue.Create((double)v + 0.0))];

    public static JsonArray Array(IEnumerable<JsonNode> items) => [.. items];

    public static JsonObject Component(string type, JsonObject? fields = null, bool? enabled = null)
    {
        var component = new JsonObject { ["type"] = type };
        if (enabled is { } value)
        {
            component["enabled"] = value;
        }

        if (fields is not null)
        {
            component["fields"] = fields;
        }

        return component;
    }

    public static string Write(JsonNode node) => node.ToJsonString(WriteOptions).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";

    public static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);
}
