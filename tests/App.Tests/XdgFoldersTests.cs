/*
 * Runs the game headless until start-up is ready, then reads back which folders under a throwaway
 * home hold its files. Both tests get their process variables from Environment, so the machine's
 * own home is replaced by _home. xUnit builds a new instance for each test, which gives each its
 * own home, and Dispose removes it afterwards. On systems other than Linux the tests return at
 * once and pass without checking anything.
 */
namespace Tessamoor.App.Tests;

/// <summary>The program with no --data-dir in a home folder of the test's own: saves, log and caches where the XDG rules put them.</summary>
public sealed class XdgFoldersTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tessamoor-home-" + Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(_home, ".local", "share", "Tessamoor");

    private string State => Path.Combine(_home, ".local", "state", "Tessamoor");

    private string Cache => Path.Combine(_home, ".cache", "Tessamoor");

    [Fact]
    public async Task An_old_layout_moves_its_log_and_raster_cache_once_and_the_saves_stay_in_the_data_folder()
    {
        if (!OperatingSystem.IsLinux())
            return;

        // What an earlier version left: everything in the data folder.
        Directory.CreateDirectory(Path.Combine(Data, "raster-cache"));
        await File.WriteAllTextAsync(Path.Combine(Data, "Player.log"), "INFO  the old run\n");
        // Three bytes that are no real PNG are enough: the test only compares them after the move,
        // so the file has to arrive byte for byte.
        await File.WriteAllBytesAsync(Path.Combine(Data, "raster-cache", "drawn.png"), [1, 2, 3]);

        var (code, output) = await Run();

        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(Data, "SaveFile.sav")), "the saves left the data folder");
        Assert.False(File.Exists(Path.Combine(Data, "Player.log")), "the old log stayed in the data folder");
        // The old log arrives under the previous-run name because this same run writes its own
        // Player.log beside it.
        Assert.Equal("INFO  the old run\n", await File.ReadAllTextAsync(Path.Combine(State, "Player-prev.log")));
        Assert.Contains("Start-up reached \"ready\"", await File.ReadAllTextAsync(Path.Combine(State, "Player.log")), StringComparison.Ordinal);
        Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(Path.Combine(Cache, "raster-cache", "drawn.png")));
        Assert.False(Directory.Exists(Path.Combine(Data, "raster-cache")));

        // The second run finds nothing more to move and keeps its own previous log.
        var (again, againOutput) = await Run();

        Assert.True(again == 0, againOutput);
        // Finding the first run's ready line here shows that its log took the place of "the old
        // run" as the previous one.
        Assert.Contains("Start-up reached \"ready\"", await File.ReadAllTextAsync(Path.Combine(State, "Player-prev.log")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_xdg_variables_choose_the_state_and_cache_folders()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var state = Path.Combine(_home, "state-here");

        var (code, output) = await GameProcess.RunAsync(Environment(("XDG_STATE_HOME", state), ("XDG_CACHE_HOME", Path.Combine(_home, "cache-here"))), "--headless", "--until", "ready", "--accept-agreement");

        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(state, "Tessamoor", "Player.log")), output);
        Assert.False(Directory.Exists(State));
    }

    public void Dispose()
    {
        if (Directory.Exists(_home))
            Directory.Delete(_home, recursive: true);
    }

    private Task<(int Code, string Output)> Run() =>
        GameProcess.RunAsync(Environment(), "--headless", "--until", "ready", "--accept-agreement");

    private Dictionary<string, string?> Environment(params (string Name, string Value)[] extra)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = _home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CACHE_HOME"] = null };
        // Extras are written after the defaults, so a passed name replaces its null:
        // XDG_STATE_HOME becomes the state-here path while XDG_DATA_HOME stays null.
        foreach (var (name, value) in extra)
            environment[name] = value;
        return environment;
    }
}
