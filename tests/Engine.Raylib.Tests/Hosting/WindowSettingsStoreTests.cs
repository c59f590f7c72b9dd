/*
 * Saves and loads window settings through a WindowSettingsStore in a temporary folder, and checks
 * that a missing, broken or unusable file gives WindowSettings.Default. xUnit makes a new instance
 * of the class for each test, so each one has its own folder name and starts without a file.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Hosting;

namespace Tessamoor.Engine.Raylib.Tests.Hosting;

public sealed class WindowSettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Saved_size_and_fullscreen_come_back_on_the_next_load()
    {
        var store = WindowSettingsStore.InFolder(_folder);

        store.Save(new WindowSettings(720, 1280, true));
        // A second store is used for loading, so the values must come from the file and not from
        // the first store's memory.
        var loaded = WindowSettingsStore.InFolder(_folder).Load();

        Assert.Equal(new WindowSettings(720, 1280, true), loaded);
    }

    [Fact]
    public void Without_a_file_the_default_window_is_used()
    {
        Assert.Equal(WindowSettings.Default, WindowSettingsStore.InFolder(_folder).Load());
    }

    [Fact]
    public void A_broken_file_falls_back_to_the_default_and_says_so_in_the_log()
    {
        // Nothing has been saved yet, so the test makes the folder itself before writing the
        // broken file.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, WindowSettingsStore.FileName), "{ not json");
        // Must exist before the load, or the warning would be missed.
        using var capture = new CaptureSink();

        var loaded = WindowSettingsStore.InFolder(_folder).Load();

        Assert.Equal(WindowSettings.Default, loaded);
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_size_too_small_to_use_is_not_restored()
    {
        WindowSettingsStore.InFolder(_folder).Save(new WindowSettings(3, 5, false));

        Assert.Equal(WindowSettings.Default, WindowSettingsStore.InFolder(_folder).Load());
    }

    [Fact]
    public void A_window_larger_than_the_monitor_shrinks_and_keeps_its_portrait_shape()
    {
        // Height is the tighter limit: 900/1920 = 0.46875 gives a width of about 506. Whole pixels
        // shift the ratio slightly, hence only two decimals below.
        var fitted = new WindowSettings(1080, 1920, false).FitInside(1600, 900);

        Assert.True(fitted.Height <= 900);
        Assert.Equal(1080f / 1920f, fitted.Width / (float)fitted.Height, 2);
    }

    public void Dispose()
    {
        // Tests that write nothing leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
