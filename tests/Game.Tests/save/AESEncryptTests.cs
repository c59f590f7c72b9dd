/*
 * Pins down the exact format of the string encryption: Base64 text over AES in ECB mode with PKCS7
 * padding, keyed by the UTF-8 bytes of the key string. Text encrypted earlier can be read only
 * while these choices stay the same.
 */
using System.Security.Cryptography;
using System.Text;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

public sealed class AESEncryptTests
{
    /// <summary>
    /// The keys cover the three AES sizes of 16, 24 and 32 bytes.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", "{\"name\":\"张三\",\"id\":\"110101199003077777\"}")]
    [InlineData("0123456789abcdef01234567", "")]
    [InlineData("0123456789abcdef0123456789abcdef", "exactly sixteen!")]
    public void Decrypt_returns_what_was_encrypted(string key, string text)
    {
        var cipher = AESEncrypt.Encrypt(text, key);

        Assert.Equal(text, AESEncrypt.Decrypt(cipher, key));
        // PKCS7 adds 1 to 16 bytes, so empty text gives 16 bytes and a text of exactly 16 bytes
        // gives 32.
        Assert.Equal((Encoding.UTF8.GetByteCount(text) / 16 + 1) * 16, Convert.FromBase64String(cipher).Length);
    }

    [Fact]
    public void Equal_input_blocks_give_equal_output_blocks()
    {
        // The text is three 16-byte blocks, the first two identical.
        var bytes = Convert.FromBase64String(AESEncrypt.Encrypt("same block 16 b.same block 16 b.other block 16 b", "0123456789abcdef"));

        Assert.Equal(bytes[..16], bytes[16..32]);
        Assert.NotEqual(bytes[..16], bytes[32..48]);
    }

    [Fact]
    public void The_cipher_is_aes_ecb_with_pkcs7_under_the_utf8_key_bytes()
    {
        // Two characters of three bytes plus ten digits make 16 bytes, though the string has only
        // 12 characters.
        const string key = "密钥0123456789";
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var expected = Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes("实名认证"), PaddingMode.PKCS7));

        Assert.Equal(16, Encoding.UTF8.GetByteCount(key));
        Assert.Equal(expected, AESEncrypt.Encrypt("实名认证", key));
    }

    [Fact]
    public void Bad_keys_and_bad_text_fail_with_the_cipher_errors()
    {
        Assert.Throws<ArgumentException>(() => AESEncrypt.Encrypt("x", "short"));
        Assert.Throws<FormatException>(() => AESEncrypt.Decrypt("%%%", "0123456789abcdef"));
        // 15 bytes are valid Base64 content but not a whole number of cipher blocks.
        Assert.Throws<CryptographicException>(() => AESEncrypt.Decrypt(Convert.ToBase64String(new byte[15]), "0123456789abcdef"));
    }
}
