using System.Text.Json;

namespace Tessamoor.Services.RealName;

/// <summary>The members of the decrypted request that the service reads.</summary>
internal sealed record RealNameRequest(string AppId, string RealName, string IdCard)
{
    /// <summary>Returns null unless the text is a JSON object with the three string members.</summary>
    public static RealNameRequest? TryParse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var appId = StringMember(root, "app_id");
            var realName = StringMember(root, "real_name");
            var idCard = StringMember(root, "id_card");
            return appId is null || realName is null || idCard is null ? null : new RealNameRequest(appId, realName, idCard);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // A string escaping half a surrogate pair parses, then throws when it is read as text.
            return null;
        }
    }

    private static string? StringMember(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // The record's generated text would show the name and ID number; keep them out of any log.
    public override string ToString() => nameof(RealNameRequest);
}
