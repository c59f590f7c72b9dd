using Tessamoor.Engine.Logging;

namespace Tessamoor.App;

/// <summary>
/// Earlier versions kept the log and the raster cache in the data folder. The first run that has them elsewhere (the
/// XDG state and cache folders) takes them along once, so the previous run's log is still found and nothing is drawn
/// twice. Saves never move.
/// </summary>
public static class OldLayoutMove
{
    public static void Run(string dataFolder, string stateFolder, string cacheFolder, string rasterCacheFolder)
    {
        if (!SameFolder(dataFolder, stateFolder))
        {
            foreach (var name in new[] { AppEnvironment.LogFileName, "Player-prev.log" })
            {
                MoveFile(Path.Combine(dataFolder, name), Path.Combine(stateFolder, name));
            }
        }

        if (!SameFolder(dataFolder, cacheFolder))
        {
            MoveCache(Path.Combine(dataFolder, rasterCacheFolder), Path.Combine(cacheFolder, rasterCacheFolder));
        }
    }

    private static void MoveFile(string from, string to)
    {
        if (!File.Exists(from))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // A newer log already there wins; the old one is only taken when there is none.
            if (File.Exists(to))
            {
                File.Delete(from);
            }
            else
            {
                File.Move(from, to);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old log \"{from}\" could not be moved to \"{to}\" ({ex.Message}); it stays where it is.");
        }
    }

    private static void MoveCache(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }

        try
        {
            if (Directory.Exists(to))
            {
                Directory.Delete(from, recursive: true);
                return;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            Directory.Move(from, to);
            Log.Info($"The raster cache moved to \"{to}\".");
        }
        catch (IOException)
        {
            // Another file system: the cache is only a cache, so it is drawn again there rather than copied.
            TryDelete(from);
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"The old raster cache \"{from}\" could not be moved ({ex.Message}); it stays where it is.");
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old raster cache \"{folder}\" could not be removed ({ex.Message}).");
        }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
