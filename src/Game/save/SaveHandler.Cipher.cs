using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Save;

public static partial class SaveHandler
{
    /// <summary>Upper-case hex of bytes 4 to 11 of the MD5 of the text: 16 characters.</summary>
    public static string GetMd5Str(string ConvertString) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(ConvertString)), 4, 8);

    /// <summary>AES-256-CBC with the key derived from <paramref name="passPhrase"/> and the device's IV, then Base64.</summary>
    public static string EncryptString(string plainText, string passPhrase)
    {
        using var aes = CreateValueCipher(passPhrase);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), InitVectorBytes(), PaddingMode.PKCS7));
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">Another pass phrase or device, or damaged text.</exception>
    public static string DecryptString(string cipherText, string passPhrase)
    {
        using var aes = CreateValueCipher(passPhrase);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(cipherText), InitVectorBytes(), PaddingMode.PKCS7));
    }

    private static string EncodeValue<T>(T value, string passPhrase) =>
        EncryptString(JsonSerializer.Serialize(value), passPhrase);

    /// <summary>
    /// A stored value that cannot be decoded (a damaged file that still passed its checks, a file from another
    /// device) reads as the default, with a log line, instead of ending start-up; its text stays until it is written over.
    /// </summary>
    private static T DecodeValue<T>(string text, string id, T defaultValue)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(DecryptString(text, id)) ?? defaultValue;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or JsonException or NotSupportedException)
        {
            Log.Error($"The saved value \"{id}\" cannot be read ({ex.GetType().Name}); its default is used.");
            return defaultValue;
        }
    }

    private static Aes CreateValueCipher(string passPhrase)
    {
        var aes = Aes.Create();
        aes.Key = PassPhraseKey.Derive(passPhrase);
        return aes;
    }

    private static byte[] InitVectorBytes() =>
        Encoding.UTF8.GetBytes(initVector ?? throw new InvalidOperationException(NotLoadedMessage));
}
