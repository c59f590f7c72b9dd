using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Tessamoor.Game.Services;

/// <summary>The verification request JSON, compact, its members in the order the service documents.</summary>
internal static class RealNameRequest
{
    // Chinese names go in as written rather than as \u escapes; quotes, backslashes and controls are still escaped.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.BasicLatin, UnicodeRanges.CjkUnifiedIdeographs),
        Indented = false,
    };

    public static string Json(string appId, string realName, string idCard)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("uid", 5000);
            writer.WriteString("app_id", appId);
            writer.WriteString("channel", "douyin");
            writer.WriteString("real_name", realName);
            writer.WriteString("id_card", idCard);
            writer.WriteNumber("game_type", 2);
            writer.WriteString("game_version", "1.0.0");
            writer.WriteStartObject("device_data");
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan).Trim();
    }
}
