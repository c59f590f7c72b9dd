using System.Security.Cryptography;
using System.Text;

namespace Tessamoor.Services.RealName;

/// <summary>
/// The text cipher the game speaks on <c>/gss</c>: AES-ECB with PKCS#7 padding over UTF-8 text,
/// carried as standard Base64. ECB is weak, but it is what the peer speaks.
/// </summary>
internal sealed class AesEcbCipher
{
    private readonly byte[] _key;

    public AesEcbCipher(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException("The key must be 16, 24 or 32 bytes of UTF-8.", nameof(key));
        }

        _key = keyBytes;
    }

    public string Encrypt(string plainText)
    {
        using var aes = CreateAes();
        var cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(plainText), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Returns false for text that is not Base64 or does not decrypt under this key.</summary>
    public bool TryDecrypt(string base64, out string plainText)
    {
        plainText = string.Empty;
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return false;
        }

        if (cipher.Length == 0 || cipher.Length % 16 != 0)
        {
            return false;
        }

        byte[] plain;
        try
        {
            using var aes = CreateAes();
            plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return false;
        }

        try
        {
            plainText = new UTF8Encoding(false, true).GetString(plain);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    // One instance per call: Aes objects are not documented as safe for concurrent use.
    private Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.Key = _key;
        return aes;
    }
}
