/*
 * Pins the exact encoding of stored values, since a change in any step would make existing saves
 * unreadable. Each step is rebuilt with framework classes and compared with SaveHandler and
 * PassPhraseKey: the shortened MD5 text, the key derived from a value's name, and the AES text
 * made from key, IV and JSON. The last test covers text that can't be decoded.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests.Save;

public sealed class ValueEncodingTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Bytes 4 to 11 are hex characters 8 to 23 of the 32, so for "abc" the leading 90015098 and
    /// the trailing 28e17f72 drop out.
    /// </summary>
    [Theory]
    [InlineData("", "8F00B204E9800998")]
    [InlineData("abc", "3CD24FB0D6963F7D")]
    [InlineData("message digest", "7CB7938D525A2F31")]
    public void The_md5_text_is_bytes_4_to_11_in_upper_case_hex(string text, string expected)
    {
        // Digests of the MD5 test suite: d41d8cd98f00b204e9800998ecf8427e, 900150983cd24fb0d6963f7d28e17f72, f96b697d7cb7938d525a2f31aaf161d0.
        Assert.Equal(expected, SaveHandler.GetMd5Str(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("__pv")]
    [InlineData("Level_1_state")]
    [InlineData("体力恢复时间")]
    [InlineData("a pass phrase that is much longer than one SHA-1 block of sixty-four bytes, to be sure")]
    public void The_value_key_matches_the_framework_password_derive_bytes(string passPhrase)
    {
#pragma warning disable SYSLIB0041, CA5373 // the legacy scheme is exactly what stored values depend on
        using var reference = new PasswordDeriveBytes(passPhrase, null, "SHA1", 100);
        var expected = reference.GetBytes(32);
#pragma warning restore SYSLIB0041, CA5373

        var key = PassPhraseKey.Derive(passPhrase);

        Assert.Equal(expected, key);
        // Recomputes the start of the key by hand: this hash and the 98 in the loop make 99
        // rounds, and the hundredth gives the first 20 bytes. The other 12 of the 32 are covered
        // only by the framework comparison above.
        var digest = SHA1.HashData(Encoding.UTF8.GetBytes(passPhrase));
        for (var i = 1; i < 99; i++)
        {
            digest = SHA1.HashData(digest);
        }

        Assert.Equal(SHA1.HashData(digest), key[..20]);
    }

    [Fact]
    public void A_stored_value_is_the_base64_of_aes_cbc_of_its_json_under_its_key_and_the_device_iv()
    {
        using var run = new SaveStoreRun(_folder.Path, deviceModel: "Pixel 7");
        var value = new List<int> { 1, 20, 300 };
        SaveHandler.SetSystemData("levels", value, true);
        run.Host.Step();

#pragma warning disable SYSLIB0041, CA5373
        using var derive = new PasswordDeriveBytes("levels", null, "SHA1", 100);
        var key = derive.GetBytes(32);
#pragma warning restore SYSLIB0041, CA5373
        using var aes = Aes.Create();
        aes.Key = key;
        // The IV is 16 hex characters taken as UTF-8 text, not the 8 bytes they stand for, which
        // gives exactly the 16 bytes AES needs.
        var iv = Encoding.UTF8.GetBytes(Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(Application.ProductName + "Pixel 7")))[8..24]);
        var expected = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value)), iv, PaddingMode.PKCS7));

        Assert.Equal(expected, run.SystemMapOnDisk()["levels"]);
    }

    [Fact]
    public void Decoding_text_that_is_not_base64_or_not_whole_blocks_throws()
    {
        using var run = new SaveStoreRun(_folder.Path);
        var text = SaveHandler.EncryptString("\"玩家\"", "right");

        Assert.Equal("\"玩家\"", SaveHandler.DecryptString(text, "right"));
        Assert.Throws<FormatException>(() => SaveHandler.DecryptString("not base64!", "right"));
        // The JSON is 8 bytes, padded to one 16-byte block and 24 base64 characters. Cutting 4
        // leaves valid base64 of 15 bytes, so it is the decryption that throws.
        Assert.Throws<CryptographicException>(() => SaveHandler.DecryptString(text[..^4], "right"));
    }
}
