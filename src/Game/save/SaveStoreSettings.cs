namespace Tessamoor.Game.Save;

/// <summary>Build settings of the save store's file; the composition root may change them before start-up.</summary>
public sealed class SaveStoreSettings
{
    public const string DefaultFileName = "SaveFile.sav";

    /// <summary>The password of the file's encryption; null means the application's product name.</summary>
    public string? Password { get; init; }

    /// <summary>A name inside the data folder, or an absolute path.</summary>
    public string FileName { get; init; } = DefaultFileName;

    /// <summary>The data folder; null means the application's persistent data folder.</summary>
    public string? DataFolder { get; init; }

    public override string ToString() => $"SaveStoreSettings({FileName} in {DataFolder ?? "the data folder"})";
}
