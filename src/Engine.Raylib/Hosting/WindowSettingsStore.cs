/*
 * Persists the window's size and fullscreen flag as JSON, so that a run can start from what an
 * earlier one saved. Load and Save share only the path, fixed at construction, and nothing is
 * cached between calls. The file errors each of them expects end as a logged warning, so an
 * unreadable or locked file costs the remembered size and not the run.
 */
using System.Text.Json;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>Keeps <see cref="WindowSettings"/> in a small JSON file in the data folder between runs.</summary>
public sealed class WindowSettingsStore(string filePath)
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    public string FilePath { get; } = filePath ?? throw new ArgumentNullException(nameof(filePath));

    public static WindowSettingsStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    /// <summary>The saved settings, or the defaults when there are none or they cannot be read.</summary>
    public WindowSettings Load()
    {
        if (!File.Exists(FilePath))
            return WindowSettings.Default;
        try
        {
            var loaded = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(FilePath), JsonOptions);
            // A file holding just the JSON word null gives null here, and a 100 x 960 window fails
            // IsUsable because 100 is under MinimumSide; both fall through to the warning and the
            // default.
            if (loaded is not null && loaded.IsUsable)
                return loaded;
            Log.Warning($"Window settings in {FilePath} are out of range; using the default window.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Window settings in {FilePath} could not be read ({ex.Message}); using the default window.");
        }
        return WindowSettings.Default;
    }

    public void Save(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // The text goes to a sibling file first and then replaces the real one, so a write
            // that fails halfway leaves the earlier settings whole.
            var temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(settings, JsonOptions));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window settings could not be written to {FilePath}: {ex.Message}");
        }
    }
}
