using System.Security.Cryptography;
using System.Text;

namespace Tessamoor.Game.Save;

/// <summary>
/// The text cipher of the real-name request: AES-ECB with PKCS#7 padding, Base64. ECB is what the
/// verification service expects; it is not used for anything stored.
/// </summary>
public static class AESEncrypt
{
    /// <param name="key">16, 24 or 32 bytes in UTF-8 (AES-128, -192 or -256).</param>
    public static string Encrypt(string toEncrypt, string key)
    {
        using var aes = CreateCipher(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7));
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">Wrong key or damaged text.</exception>
    public static string Decrypt(string toDecrypt, string key)
    {
        using var aes = CreateCipher(key);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(toDecrypt), PaddingMode.PKCS7));
    }

    private static Aes CreateCipher(string key)
    {
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
        }
        catch (CryptographicException ex)
        {
            aes.Dispose();
            throw new ArgumentException($"An AES key must be 16, 24 or 32 bytes in UTF-8, not {Encoding.UTF8.GetByteCount(key)}.", nameof(key), ex);
        }

        return aes;
    }
}
