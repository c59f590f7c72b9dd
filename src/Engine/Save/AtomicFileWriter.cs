namespace Tessamoor.Engine.Save;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content in
/// place, never a torn mix, and keeps the replaced content as "name.bak".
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

        var temporary = path + TemporarySuffix;
        WriteDurably(temporary, content);

        if (File.Exists(path))
        {
            KeepBackup(path);
        }

        // rename(2) over the old file is atomic on one file system.
        File.Move(temporary, path, overwrite: true);
    }

    private static void KeepBackup(string path)
    {
        var backup = path + BackupSuffix;
        var temporaryBackup = backup + TemporarySuffix;
        using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var target = new FileStream(temporaryBackup, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(target);
            target.Flush(flushToDisk: true);
        }

        File.Move(temporaryBackup, backup, overwrite: true);
    }

    private static void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }
}
