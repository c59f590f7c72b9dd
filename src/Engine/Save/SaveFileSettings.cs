using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Save;

/// <summary>
/// Where a save file lives and the password it is encrypted with. A plain class rather than a
/// record so that the password never shows up in a printed settings object.
/// </summary>
public sealed class SaveFileSettings
{
    public const string DefaultFileName = "SaveFile.sav";
    public const string DefaultProductName = "Tessamoor";

    // Enough to make guessing a changed password slow without a visible pause on every write.
    public const int DefaultKeyDerivationIterations = 20_000;

    // Far above any save the game writes (a few kilobytes), far below what would strain memory.
    public const long DefaultMaxFileBytes = 16 * 1024 * 1024;

    private string? _fullPath;

    public SaveFileSettings(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        Password = password;
    }

    /// <summary>The file: an absolute path, or a name or relative path inside the data folder.</summary>
    public string FilePath { get; init; } = DefaultFileName;

    public string Password { get; }

    /// <summary>Names the data folder when <see cref="DataFolderOverride"/> is not set.</summary>
    public string ProductName { get; init; } = DefaultProductName;

    /// <summary>Replaces the platform's data folder (tests use a temporary folder).</summary>
    public string? DataFolderOverride { get; init; }

    /// <summary>PBKDF2 iterations for new writes; a read uses the count stored in the file.</summary>
    public int KeyDerivationIterations { get; init; } = DefaultKeyDerivationIterations;

    /// <summary>A file larger than this is not read; it counts as damaged.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>The absolute path of the file, resolved once.</summary>
    public string FullPath => _fullPath ??= Path.GetFullPath(
        Path.IsPathRooted(FilePath) ? FilePath : Path.Combine(DataFolder.Resolve(ProductName, DataFolderOverride), FilePath));

    public override string ToString() => $"SaveFileSettings({FullPath})";
}
