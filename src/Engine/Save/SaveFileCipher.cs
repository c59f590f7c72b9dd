using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tessamoor.Engine.Save;

/// <summary>
/// The encrypted container of a save file:
/// magic "TSAV", format version, PBKDF2 iteration count, salt, IV, AES-256-CBC cipher text, and an
/// HMAC-SHA256 over all of it. The MAC is what tells a wrong password or a damaged file apart from
/// good data; padding checks alone let some garbage through.
/// </summary>
internal static class SaveFileCipher
{
    private const byte FormatVersion = 1;
    private const int SaltSize = 16;
    private const int IvSize = 16;
    private const int KeySize = 32;
    private const int MacSize = 32;
    private const int HeaderSize = 4 + 1 + 4 + SaltSize + IvSize;

    // A damaged count must not make a read spin for minutes before the MAC rejects it.
    internal const int MaxIterations = 1_000_000;

    private static ReadOnlySpan<byte> Magic => "TSAV"u8;

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string password, int iterations)
    {
        if (iterations is < 1 or > MaxIterations)
        {
            throw new ArgumentOutOfRangeException(nameof(iterations), iterations, $"The key derivation needs 1 to {MaxIterations} iterations.");
        }

        var (salt, aesKey, macKey) = WriteKeys(password, iterations);
        var iv = RandomNumberGenerator.GetBytes(IvSize);

        using var aes = Aes.Create();
        aes.Key = aesKey;
        var cipher = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);

        var file = new byte[HeaderSize + cipher.Length + MacSize];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        span[4] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], iterations);
        salt.CopyTo(span[9..]);
        iv.CopyTo(span[(9 + SaltSize)..]);
        cipher.CopyTo(span[HeaderSize..]);
        HMACSHA256.HashData(macKey, span[..^MacSize], span[^MacSize..]);
        return file;
    }

    /// <exception cref="SaveFileCorruptException">The bytes are not a save file readable with this password.</exception>
    public static byte[] Decrypt(ReadOnlySpan<byte> file, string password, string pathForMessages)
    {
        if (file.Length < HeaderSize + 16 + MacSize)
        {
            throw new SaveFileCorruptException(pathForMessages, $"only {file.Length} bytes long");
        }

        if (!file[..4].SequenceEqual(Magic))
        {
            throw new SaveFileCorruptException(pathForMessages, "not a save file header");
        }

        if (file[4] != FormatVersion)
        {
            throw new SaveFileCorruptException(pathForMessages, $"unknown format version {file[4]}");
        }

        var iterations = BinaryPrimitives.ReadInt32LittleEndian(file[5..]);
        if (iterations is < 1 or > MaxIterations)
        {
            throw new SaveFileCorruptException(pathForMessages, $"key derivation count {iterations} out of range");
        }

        var cipher = file[HeaderSize..^MacSize];
        if (cipher.Length % 16 != 0)
        {
            throw new SaveFileCorruptException(pathForMessages, "cipher text is not whole blocks");
        }

        var salt = file.Slice(9, SaltSize).ToArray();
        var iv = file.Slice(9 + SaltSize, IvSize);
        var (aesKey, macKey) = DeriveKeys(password, salt, iterations);

        Span<byte> mac = stackalloc byte[MacSize];
        HMACSHA256.HashData(macKey, file[..^MacSize], mac);
        if (!CryptographicOperations.FixedTimeEquals(mac, file[^MacSize..]))
        {
            throw new SaveFileCorruptException(pathForMessages, "integrity check failed");
        }

        using var aes = Aes.Create();
        aes.Key = aesKey;
        try
        {
            return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException ex)
        {
            throw new SaveFileCorruptException(pathForMessages, "decryption failed", ex);
        }
    }

    // The store writes up to once a frame; deriving a key each time would stall the frame. One salt per
    // process and password keeps the derivation to once per run, while every write still gets a fresh IV.
    private static readonly object KeyGate = new();
    private static (string Password, int Iterations, byte[] Salt, byte[] AesKey, byte[] MacKey)? writeKeys;

    private static (byte[] Salt, byte[] AesKey, byte[] MacKey) WriteKeys(string password, int iterations)
    {
        lock (KeyGate)
        {
            if (writeKeys is not { } cached || cached.Password != password || cached.Iterations != iterations)
            {
                var salt = RandomNumberGenerator.GetBytes(SaltSize);
                var (aesKey, macKey) = DeriveKeys(password, salt, iterations);
                cached = (password, iterations, salt, aesKey, macKey);
                writeKeys = cached;
            }

            return (cached.Salt, cached.AesKey, cached.MacKey);
        }
    }

    private static (byte[] AesKey, byte[] MacKey) DeriveKeys(string password, byte[] salt, int iterations)
    {
        lock (KeyGate)
        {
            if (writeKeys is { } cached && cached.Password == password && cached.Iterations == iterations && cached.Salt.AsSpan().SequenceEqual(salt))
            {
                return (cached.AesKey, cached.MacKey);
            }
        }

        var keys = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 2 * KeySize);
        return (keys[..KeySize], keys[KeySize..]);
    }
}
