using System.Security.Cryptography;
using System.Text;

namespace Tessamoor.Game.Save;

/// <summary>
/// The 32-byte key of a stored value, derived from its pass phrase the way the classic
/// password-derive-bytes scheme does (PBKDF1-SHA1, 100 rounds, no salt, extended past one digest
/// by prefixing the block counter as text). Stored values depend on these exact bytes.
/// </summary>
internal static class PassPhraseKey
{
    private const int Rounds = 100;

    public static byte[] Derive(string passPhrase)
    {
        // After this loop the digest is the 99th; the 100th and the extension both start from it.
        var digest = SHA1.HashData(Encoding.UTF8.GetBytes(passPhrase));
        for (var i = 1; i < Rounds - 1; i++)
        {
            digest = SHA1.HashData(digest);
        }

        var key = new byte[32];
        SHA1.HashData(digest).CopyTo(key, 0);
        SHA1.HashData([(byte)'1', .. digest]).AsSpan(0, 12).CopyTo(key.AsSpan(20));
        return key;
    }
}
