using System.Text.Json;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Save;

/// <summary>
/// Typed values by text key in one encrypted file per <see cref="SaveFileSettings"/>.
/// The first use of a file reads and decrypts it once; later reads come from memory. Every change
/// is written through at once, atomically, keeping the replaced file as "name.bak".
/// A file that cannot be read throws <see cref="SaveFileCorruptException"/> and is never
/// overwritten by a later save.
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
            File.Delete(path + AtomicFileWriter.TemporarySuffix);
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
            if (!File.Exists(path))
            {
                return null;
            }

            var number = 1;
            string target;
            while (File.Exists(target = $"{path}.unreadable-{number}") || File.Exists(target + AtomicFileWriter.BackupSuffix))
            {
                number++;
            }

            File.Move(path, target);
            string? backupTarget = null;
            if (File.Exists(path + AtomicFileWriter.BackupSuffix))
            {
                backupTarget = target + AtomicFileWriter.BackupSuffix;
                File.Move(path + AtomicFileWriter.BackupSuffix, backupTarget);
            }

            return new SaveFileMovedAside(target, backupTarget);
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

        var file = new CachedFile(settings.Password, ReadFromDisk(path, settings.Password));
        Cache[path] = file;
        return file;
    }

    private static Dictionary<string, string> ReadFromDisk(string path, string password)
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }

        var plain = SaveFileCipher.Decrypt(File.ReadAllBytes(path), password, path);
        return SaveFileContents.Read(plain, path);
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
