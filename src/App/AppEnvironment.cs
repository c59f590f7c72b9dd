using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;

namespace Tessamoor.App;

/// <summary>Where the program keeps its files, the lock that keeps it the only game on them, and its log sinks.</summary>
public sealed class AppEnvironment : IDisposable
{
    public const string LogFileName = "Player.log";

    private readonly DataFolderLock _lock;
    private readonly FileSink? _fileLog;
    private readonly ConsoleSink _console;

    /// <exception cref="GameAlreadyRunningException">Another running game uses the same data folder; nothing was touched.</exception>
    public AppEnvironment(AppOptions options)
    {
        DataFolder = Engine.Platform.DataFolder.Resolve(Application.ProductName, options.DataFolder);
        StateFolder = Engine.Platform.DataFolder.ResolveState(Application.ProductName, options.DataFolder);
        CacheFolder = Engine.Platform.DataFolder.ResolveCache(Application.ProductName, options.DataFolder);
        _console = new ConsoleSink(options.Headless ? LogLevel.Info : LogLevel.Warning);
        Log.AddSink(_console);
        string? folderProblem = null;
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            folderProblem = ex.Message;
        }

        // Before anything is written, the log's rename included: a second game must leave every file as it is.
        _lock = DataFolderLock.TryAcquire(DataFolder) ?? throw AlreadyRunning(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Application.CachePath = CacheFolder;
        if (_lock.Warning is { } warning)
        {
            Log.Warning(warning);
        }

        OldLayoutMove.Run(DataFolder, StateFolder, CacheFolder, Engine.Raylib.Hosting.RaylibHost.RasterCacheFolder);
        try
        {
            _fileLog = new FileSink(Path.Combine(StateFolder, LogFileName), TimeProvider.System);

            // A support log opens with what was running: only the file needs it, the console's reader knows.
            _fileLog.Write(new LogEntry(LogLevel.Info, AppVersion.Banner, null));
            Log.AddSink(_fileLog);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file cannot be written in \"{StateFolder}\" ({folderProblem ?? ex.Message}); the log goes to the console only.");
        }
    }

    /// <summary>Saves and what the game downloads; --data-dir names it.</summary>
    public string DataFolder { get; }

    /// <summary>The log (XDG state folder on Linux; the data folder with --data-dir or elsewhere).</summary>
    public string StateFolder { get; }

    /// <summary>What can be made again: the raster cache (XDG cache folder on Linux; the data folder with --data-dir or elsewhere).</summary>
    public string CacheFolder { get; }

    /// <summary>The content folder shipped beside the program (copied at build) or the repository's own.</summary>
    public static string FindContentRoot() =>
        TryFindContentRoot()
        ?? throw new DirectoryNotFoundException("The game's content folder (with content/fonts) was not found beside the program.");

    /// <summary>The content folder, or null when it is not found.</summary>
    public static string? TryFindContentRoot() =>
        Engine.Text.ContentRoot.Find(AppContext.BaseDirectory) ?? Engine.Text.ContentRoot.Find(Environment.CurrentDirectory);

    public void Dispose()
    {
        Log.RemoveSink(_console);
        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            try
            {
                _fileLog.Dispose();
            }
            catch (IOException)
            {
                // The last lines could not reach a full disk; the exit stays clean.
            }
        }

        _lock.Dispose();
    }

    private static GameAlreadyRunningException AlreadyRunning(string folder) =>
        new($"Tessamoor is already running with the data folder \"{folder}\"; close that game first. (游戏已在运行。)");
}
