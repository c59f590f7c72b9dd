using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Services;

/// <summary>Reads the service's encrypted reply: its "code" of 0 or 2 means the name and ID number were accepted.</summary>
internal static class RealNameReply
{
    /// <summary>The reply's code, or null when the body does not decrypt or holds no readable "code".</summary>
    public static int? CodeOf(string body, string key)
    {
        string json;
        try
        {
            json = AESEncrypt.Decrypt(body.Trim(), key);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("code", out var code))
            {
                return null;
            }

            // The code's text is what counts, whether it came as a number or as a string.
            var text = code.ValueKind switch
            {
                JsonValueKind.Number => code.GetRawText(),
                JsonValueKind.String => code.GetString(),
                _ => null,
            };
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static bool IsSuccess(int code) => code is 0 or 2;
}
