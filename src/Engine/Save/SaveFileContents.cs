using System.Text.Json;

namespace Tessamoor.Engine.Save;

/// <summary>
/// The plain content of a save file: one JSON object from key to the value's JSON. Values stay raw
/// JSON text in memory so that every read deserialises a fresh object and callers never share one.
/// </summary>
internal static class SaveFileContents
{
    public static byte[] Write(IReadOnlyDictionary<string, string> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, json) in entries)
            {
                writer.WritePropertyName(key);
                writer.WriteRawValue(json, skipInputValidation: true);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <exception cref="SaveFileCorruptException">The text is not a JSON object.</exception>
    public static Dictionary<string, string> Read(byte[] utf8Json, string pathForMessages)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8Json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SaveFileCorruptException(pathForMessages, $"content is a JSON {document.RootElement.ValueKind}, not an object");
            }

            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                entries[property.Name] = property.Value.GetRawText();
            }

            return entries;
        }
        catch (JsonException ex)
        {
            throw new SaveFileCorruptException(pathForMessages, "content is not valid JSON", ex);
        }
    }
}
