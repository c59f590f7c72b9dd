/*
 * Starts the game's save store on a headless host and lets a test see what has reached its file.
 * The constructor puts the folder, version and device model into static state before the store is
 * initialised, and OnDisk then reads the file apart from the running store.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Save;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tests;

/// <summary>One run of the game's save store on the game's headless host over a real data folder.</summary>
public sealed class SaveStoreRun : IDisposable
{
    private readonly string _folder;
    private readonly string _password;

    public SaveStoreRun(string folder, string version = "1.0.0", string? password = null, string deviceModel = "Desktop", bool initialize = true)
    {
        _folder = folder;
        _password = password ?? "Tessamoor";
        Host = new GameHost();
        Log = new CaptureSink();
        Application.Version = version;
        Application.DeviceModel = deviceModel;
        // The store gets the argument as passed, null included, while this class reads with the
        // fallback in _password, so the two must agree for OnDisk to read what the store wrote.
        GameSettings.Current = GameSettings.Current with { Save = new SaveStoreSettings { DataFolder = folder, Password = password } };
        // With false, a test can arrange the folder or settings further and must then start the
        // store itself.
        if (initialize)
        {
            SaveHandler.Initialize();
        }
    }

    public GameHost Host { get; }

    public CaptureSink Log { get; }

    public string FilePath => Path.Combine(_folder, SaveStoreSettings.DefaultFileName);

    public SaveFileSettings FileSettings => new(_password) { DataFolderOverride = _folder, FilePath = SaveStoreSettings.DefaultFileName };

    public long Writes => SaveFile.WriteCount(FileSettings);

    /// <summary>Reads a key of the file as it is on disk, through a copy so the store's own cache stays untouched.</summary>
    public T OnDisk<T>(string key, T defaultValue)
    {
        // With no file there is nothing to copy, so the caller's default stands.
        if (!File.Exists(FilePath))
        {
            return defaultValue;
        }

        var copy = Path.Combine(_folder, "inspect-" + Guid.NewGuid().ToString("N"));
        File.Copy(FilePath, copy);
        var settings = new SaveFileSettings(_password) { FilePath = copy };
        try
        {
            return SaveFile.Load(key, defaultValue, settings);
        }
        finally
        {
            // Runs even when the load throws, so neither a cache entry nor a copy outlives the
            // read.
            SaveFile.ClearCache(settings);
            File.Delete(copy);
        }
    }

    public Dictionary<string, string> SystemMapOnDisk() => OnDisk<Dictionary<string, string>>("sys", []);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
