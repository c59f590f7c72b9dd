using System.Text.Json;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Save;

/// <summary>
/// Typed values by text key in one encrypted file per <see cref="SaveFileSettings"/>.
/// The first use of a file reads and decrypts it once; later reads come from memory. Every change
/// is written through at once, atomically, keeping the replaced file as "name.bak".
/// A damaged or missing file falls back to its backup. A file that fails its checks with no good backup
/// throws <see cref="SaveFileCorruptException"/>, one that cannot be opened throws
/// <see cref="SaveFileAccessException"/>; neither is ever overwritten by a later save.
/// </summary>
public static class SaveFile
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, CachedFile> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, long> WriteCounts = new(StringComparer.Ordinal);

    // Named literals so that NaN and infinities read back as they were written.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    static SaveFile()
    {
        // A new run in the same process must read the files from disk again.
        StaticState.Register(nameof(SaveFile), Reset);
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the file has none.</summary>
    /// <exception cref="SaveFileCorruptException">The file exists but cannot be read.</exception>
    /// <exception cref="InvalidOperationException">The stored value is not a <typeparamref name="T"/>.</exception>
    public static T Load<T>(string key, T defaultValue, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? json;
        lock (Gate)
        {
            if (!Open(settings).Entries.TryGetValue(key, out json))
            {
                return defaultValue;
            }
        }

        try
        {
            return JsonSerializer.Deserialize<T>(json, JsonOptions)!;
        }
        catch (JsonException ex)
        {
            throw new InvalidOperationException(
                $"The value at key '{key}' in the save file '{settings.FullPath}' cannot be read as {typeof(T).Name}: {ex.Message}", ex);
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the file.</summary>
    /// <exception cref="SaveFileCorruptException">The existing file cannot be read; it is left untouched.</exception>
    public static void Save<T>(string key, T value, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        var json = JsonSerializer.Serialize(value, JsonOptions);
        lock (Gate)
        {
            var file = Open(settings);
            var hadOld = file.Entries.TryGetValue(key, out var old);
            file.Entries[key] = json;
            try
            {
                Write(settings, file);
            }
            catch
            {
                // Memory must keep matching the disk when the write fails.
                if (hadOld)
                {
                    file.Entries[key] = old!;
                }
                else
                {
                    file.Entries.Remove(key);
                }

                throw;
            }
        }
    }

    /// <exception cref="SaveFileCorruptException">The file exists but cannot be read.</exception>
    public static bool KeyExists(string key, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Open(settings).Entries.ContainsKey(key);
        }
    }

    /// <summary>Removes the key and writes the file; returns false (and writes nothing) when it was absent.</summary>
    /// <exception cref="SaveFileCorruptException">The file exists but cannot be read.</exception>
    public static bool DeleteKey(string key, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var file = Open(settings);
            if (!file.Entries.Remove(key, out var old))
            {
                return false;
            }

            try
            {
                Write(settings, file);
            }
            catch
            {
                file.Entries[key] = old;
                throw;
            }

            return true;
        }
    }

    /// <summary>The keys of the file, in no fixed order.</summary>
    /// <exception cref="SaveFileCorruptException">The file exists but cannot be read.</exception>
    public static IReadOnlyList<string> GetKeys(SaveFileSettings settings)
    {
        lock (Gate)
        {
            return [.. Open(settings).Entries.Keys];
        }
    }

    public static bool FileExists(SaveFileSettings settings) => File.Exists(settings.FullPath);

    /// <summary>Reads and decrypts the file into memory now, so that a bad file shows at a chosen moment.</summary>
    /// <exception cref="SaveFileCorruptException">The file exists but cannot be read.</exception>
    public static void Preload(SaveFileSettings settings)
    {
        lock (Gate)
        {
            Open(settings);
        }
    }

    /// <summary>Deletes the file with its backup; the next use starts from an empty file.</summary>
    public static void DeleteFile(SaveFileSettings settings)
    {
        var path = settings.FullPath;
        lock (Gate)
        {
            Cache.Remove(path);
            File.Delete(path);
            File.Delete(path + AtomicFileWriter.BackupSuffix);
            foreach (var leftover in AtomicFileWriter.LeftoverTemporaryFiles(path))
            {
                File.Delete(leftover);
            }
        }
    }

    /// <summary>
    /// Moves an unreadable file (and its backup, if any) to a free name "name.unreadable-N" next to
    /// it so that nothing is lost, and forgets it; the next use starts from an empty file.
    /// Returns null when there is no file.
    /// </summary>
    public static SaveFileMovedAside? MoveAside(SaveFileSettings settings)
    {
        var path = settings.FullPath;
        lock (Gate)
        {
            Cache.Remove(path);
            var backup = path + AtomicFileWriter.BackupSuffix;
            var hasMain = File.Exists(path);
            var hasBackup = File.Exists(backup);
            if (!hasMain && !hasBackup)
            {
                return null;
            }

            var number = 1;
            string target;
            while (File.Exists(target = $"{path}.unreadable-{number}") || File.Exists(target + AtomicFileWriter.BackupSuffix))
            {
                number++;
            }

            if (hasMain)
            {
                File.Move(path, target);
            }

            string? backupTarget = null;
            if (hasBackup)
            {
                backupTarget = target + AtomicFileWriter.BackupSuffix;
                File.Move(backup, backupTarget);
            }

            return new SaveFileMovedAside(hasMain ? target : null, backupTarget);
        }
    }

    /// <summary>How many times this process has written the file.</summary>
    public static long WriteCount(SaveFileSettings settings)
    {
        lock (Gate)
        {
            return WriteCounts.GetValueOrDefault(settings.FullPath);
        }
    }

    /// <summary>Forgets every file read into memory; the next use reads from disk again.</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
        }
    }

    /// <summary>Forgets this file's content in memory; the next use reads it from disk again.</summary>
    public static void ClearCache(SaveFileSettings settings)
    {
        lock (Gate)
        {
            Cache.Remove(settings.FullPath);
        }
    }

    /// <summary>Forgets the files read into memory and the write counts, as at process start.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Cache.Clear();
            WriteCounts.Clear();
        }
    }

    private static CachedFile Open(SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var path = settings.FullPath;
        if (Cache.TryGetValue(path, out var cached) && cached.Password == settings.Password)
        {
            return cached;
        }

        var file = new CachedFile(settings.Password, ReadFromDisk(path, settings.Password, settings.MaxFileBytes));
        Cache[path] = file;
        return file;
    }

    /// <summary>
    /// The main file, or the previous good copy when the main file is missing or fails its checks; the
    /// damaged main file is moved aside first so that the next write cannot replace it.
    /// </summary>
    private static Dictionary<string, string> ReadFromDisk(string path, string password, long maxBytes)
    {
        var backupPath = path + AtomicFileWriter.BackupSuffix;
        AtomicFileWriter.RemoveLeftovers(path);
        AtomicFileWriter.RemoveLeftovers(backupPath);
        SaveFileCorruptException? damage = null;
        try
        {
            if (ReadBytes(path, maxBytes) is { } main)
            {
                return Decode(main, path, password);
            }
        }
        catch (SaveFileCorruptException ex)
        {
            damage = ex;
        }

        Dictionary<string, string> entries;
        try
        {
            if (ReadBytes(backupPath, maxBytes) is not { } backup)
            {
                return damage is null ? new Dictionary<string, string>(StringComparer.Ordinal) : throw damage;
            }

            entries = Decode(backup, backupPath, password);
        }
        catch (SaveFileCorruptException) when (damage is not null)
        {
            // Both copies are bad: the caller hears about the main file.
            throw damage;
        }

        if (damage is null)
        {
            Log.Warning($"The save file \"{path}\" is missing; its previous copy \"{backupPath}\" was loaded instead.");
            return entries;
        }

        string keptAt;
        try
        {
            keptAt = MoveToFreeName(path, ".damaged-");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw SaveFileAccessException.Opening(path, ex);
        }

        Log.Warning($"{damage.Message} The previous copy \"{backupPath}\" was loaded instead; the damaged file was kept as \"{keptAt}\".");
        return entries;
    }

    private static Dictionary<string, string> Decode(byte[] bytes, string path, string password) =>
        SaveFileContents.Read(SaveFileCipher.Decrypt(bytes, password, path), path);

    /// <summary>The file's bytes, or null when there is no file.</summary>
    /// <exception cref="SaveFileAccessException">The file is there but cannot be read, or is no regular file.</exception>
    /// <exception cref="SaveFileCorruptException">The file is larger than any save.</exception>
    private static byte[]? ReadBytes(string path, long maxBytes)
    {
        if (!FileKind.IsRegularOrFolder(path))
        {
            throw SaveFileAccessException.Opening(path, new IOException("it is not a regular file"));
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // Read at most one byte past the limit, whatever the file claims its length is.
            using var bytes = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - bytes.Length))) > 0)
            {
                bytes.Write(chunk, 0, read);
                if (bytes.Length > maxBytes)
                {
                    throw new SaveFileCorruptException(path, $"it is larger than {maxBytes} bytes");
                }
            }

            return bytes.ToArray();
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw SaveFileAccessException.Opening(path, ex);
        }
    }

    private static string MoveToFreeName(string path, string marker)
    {
        var number = 1;
        string target;
        while (File.Exists(target = $"{path}{marker}{number}"))
        {
            number++;
        }

        File.Move(path, target);
        return target;
    }

    private static void Write(SaveFileSettings settings, CachedFile file)
    {
        var plain = SaveFileContents.Write(file.Entries);
        AtomicFileWriter.Write(settings.FullPath, SaveFileCipher.Encrypt(plain, file.Password, settings.KeyDerivationIterations));
        WriteCounts[settings.FullPath] = WriteCounts.GetValueOrDefault(settings.FullPath) + 1;
    }

    // A class, not a record: a printed record would show the password.
    private sealed class CachedFile(string password, Dictionary<string, string> entries)
    {
        public string Password { get; } = password;

        public Dictionary<string, string> Entries { get; } = entries;
    }
}
