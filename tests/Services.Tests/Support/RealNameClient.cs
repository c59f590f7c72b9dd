/*
 * Plays the game's side of the verification protocol: JSON is encrypted with AES, sent as Base64
 * in a form field to gss, and the reply is decrypted to read its code. VerifyAsync builds the
 * whole request, while PostFormAsync and PostAsync let tests send broken fields or bodies; all
 * three end in PostAsync, which returns a Reply.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessamoor.Services.Tests.Support;

/// <summary>Speaks the verification protocol the way the game does, with its own AES code.</summary>
public sealed class RealNameClient(HttpClient http, string key = RealNameClient.DefaultKey)
{
    /// <summary>
    /// AES takes the key's UTF-8 bytes as they are; these are 16, which selects AES-128.
    /// </summary>
    public const string DefaultKey = "tessamoor-rna-16";
    public const string DefaultAppId = "7e55a3007a6e0c1d2b3f4a50";

    public static string RequestJson(string realName, string idCard, string appId = DefaultAppId) =>
        new JsonObject
        {
            ["uid"] = 5000,
            ["app_id"] = appId,
            ["channel"] = "douyin",
            ["real_name"] = realName,
            ["id_card"] = idCard,
            ["game_type"] = 2,
            ["game_version"] = "1.0.0",
            ["device_data"] = new JsonObject(),
        }.ToJsonString();

    public static string Encrypt(string plainText, string key = DefaultKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        // ECB uses no initialization vector, so equal text under one key gives equal output. PKCS7
        // fills the last 16-byte block, and adds a full block when the text already ends on one.
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(plainText), PaddingMode.PKCS7));
    }

    public static string Decrypt(string base64, string key = DefaultKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7));
    }

    public Task<Reply> VerifyAsync(string realName, string idCard) =>
        PostFormAsync(new() { ["m"] = "rna", ["json_data"] = Encrypt(RequestJson(realName, idCard), key) });

    public Task<Reply> PostFormAsync(Dictionary<string, string> fields) =>
        PostAsync(new FormUrlEncodedContent(fields));

    public async Task<Reply> PostAsync(HttpContent content)
    {
        using var response = await http.PostAsync("gss", content);
        var body = await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, body, CodeOf(body));
    }

    // Decrypts under the service's key, as the game does, whatever key the request used.
    private static int? CodeOf(string body)
    {
        try
        {
            using var json = JsonDocument.Parse(Decrypt(body));
            return json.RootElement.GetProperty("code").GetInt32();
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Code is null when the body could not be decrypted or held no code, so comparing it with an
    /// expected code fails cleanly; Body keeps the text as received, still encrypted.
    /// </summary>
    public sealed record Reply(HttpStatusCode Status, string Body, int? Code);
}
