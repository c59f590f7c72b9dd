using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;

namespace Tessamoor.App;

/// <summary>Where the program keeps its files, and its log sinks.</summary>
public sealed class AppEnvironment : IDisposable
{
    private readonly FileSink _fileLog;
    private readonly ConsoleSink _console;

    public AppEnvironment(AppOptions options)
    {
        DataFolder = Engine.Platform.DataFolder.Resolve(Application.ProductName, options.DataFolder);
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        _fileLog = new FileSink(Path.Combine(DataFolder, "Player.log"));
        _console = new ConsoleSink(options.Headless ? LogLevel.Info : LogLevel.Warning);
        Log.AddSink(_fileLog);
        Log.AddSink(_console);
    }

    public string DataFolder { get; }

    /// <summary>The content folder shipped beside the program (copied at build) or the repository's own.</summary>
    public static string FindContentRoot() =>
        Engine.Text.ContentRoot.Find(AppContext.BaseDirectory)
        ?? Engine.Text.ContentRoot.Find(Environment.CurrentDirectory)
        ?? throw new DirectoryNotFoundException("The game's content folder (with content/fonts) was not found beside the program.");

    public void Dispose()
    {
        Log.RemoveSink(_console);
        Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
    }
}
