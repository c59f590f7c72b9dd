using System.Security.Cryptography;

namespace Tessamoor.Engine.Save;

/// <summary>
/// Replaces a file so that a crash or a power cut at any moment leaves either the old or the new content
/// in place, never a torn mix, and keeps the replaced content as "name.bak".
/// </summary>
internal static class AtomicFileWriter
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = TemporaryNameFor(path);
        try
        {
            WriteDurably(temporary, content);
            if (File.Exists(path))
            {
                KeepBackup(path);
            }

            // rename(2) over the old file is atomic on one file system; the folder sync makes it survive a power cut.
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        if (!string.IsNullOrEmpty(folder))
        {
            FolderSync.Sync(folder);
        }
    }

    /// <summary>
    /// A name no other writer uses: two processes (or two writes) sharing one temporary name would
    /// rename each other's half-written files into place.
    /// </summary>
    public static string TemporaryNameFor(string path) =>
        $"{path}.{Environment.ProcessId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}{TemporarySuffix}";

    /// <summary>Temporary files a crash left beside <paramref name="path"/>, from any process.</summary>
    public static IEnumerable<string> LeftoverTemporaryFiles(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return [];
        }

        var name = Path.GetFileName(path);
        return Directory.EnumerateFiles(folder, name + ".*")
            .Where(file => file.EndsWith(TemporarySuffix, StringComparison.Ordinal))
            .ToList();
    }

    /// <summary>
    /// Deletes temporary files that writers which no longer run left beside <paramref name="path"/> (a crash
    /// mid-write); a live process's file is left alone, since it may be renamed into place at any moment.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            foreach (var file in LeftoverTemporaryFiles(path))
            {
                if (!WriterIsAlive(file))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder shows when the file itself is read.
        }
    }

    private static bool WriterIsAlive(string temporary)
    {
        // "name.1234-0a1b2c3d4e5f.tmp": the number before the dash is the writer's process id.
        var stem = Path.GetFileName(temporary)[..^TemporarySuffix.Length];
        var tag = stem[(stem.LastIndexOf('.') + 1)..];
        var dash = tag.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(tag.AsSpan(0, dash), out var pid) || pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void KeepBackup(string path)
    {
        var backup = path + BackupSuffix;
        var temporaryBackup = TemporaryNameFor(backup);
        try
        {
            using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = new FileStream(temporaryBackup, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }

            File.Move(temporaryBackup, backup, overwrite: true);
        }
        catch
        {
            TryDelete(temporaryBackup);
            throw;
        }
    }

    private static void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // A leftover temporary file is never read; the next clean-up removes it.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
