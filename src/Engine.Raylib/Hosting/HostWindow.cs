using Raylib_cs;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Input;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>The native window: opening it at the remembered size, fullscreen toggling and remembering it again.</summary>
internal sealed class HostWindow(RaylibHostOptions options)
{
    private readonly WindowSettingsStore? _store = options.UseDefaultWindow || options.WindowSize is not null ? null : WindowSettingsStore.InFolder(Application.PersistentDataPath);
    private WindowSettings _settings = WindowSettings.Default;
    private bool _open;

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public bool ShouldClose => RL.WindowShouldClose();

    public static bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool Open(string contentRoot)
    {
        if (DisplayProbe.WhyNoDisplay() is { } missing)
        {
            Log.Error($"The window could not be opened: {missing}.");
            Console.Error.WriteLine($"The game window cannot open: {missing}. Start the game from a desktop session, or run it with --headless. (无法打开游戏窗口：没有可用的显示器。)");
            return false;
        }

        _settings = options.WindowSize is { } size ? new WindowSettings(size.Width, size.Height, false) : _store?.Load() ?? WindowSettings.Default;
        // raylib's own notices would repeat what the host reports in its log.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // Without AlwaysRunWindow raylib waits for the next window event while minimized: the game, its music and
        // even a quit signal would stop until the window came back.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(_settings.Width, _settings.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display or no OpenGL 3.3 driver).");
            Console.Error.WriteLine("The game window could not be opened. Check that a display is available and the graphics driver supports OpenGL 3.3.");
            return false;
        }
        _open = true;
        WindowIcon.Apply(contentRoot);
        // Escape belongs to the game (back buttons), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
        RL.SetWindowMinSize(WindowSettings.MinimumSide, WindowSettings.MinimumSide);
        FitMonitor();
        if (_settings.Fullscreen)
            RL.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>F11 or Alt+Enter switches between the window and the whole screen.</summary>
    public static void HandleShortcuts(KeyPresses keys)
    {
        if (keys.Pressed(KeyboardKey.F11) || (keys.AltHeld && keys.Pressed(KeyboardKey.Enter)))
            RL.ToggleBorderlessWindowed();
    }

    public void RememberSize()
    {
        var fullscreen = IsFullscreen;
        _settings = fullscreen
            ? _settings with { Fullscreen = true }
            : new WindowSettings(Width, Height, false);
    }

    public void Close()
    {
        if (!_open)
            return;
        if (_settings.IsUsable)
            _store?.Save(_settings);
        RL.CloseWindow();
        _open = false;
    }

    private void FitMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        // Leave room for panels and the title bar.
        var fitted = _settings.FitInside((int)(RL.GetMonitorWidth(monitor) * 0.9f), (int)(RL.GetMonitorHeight(monitor) * 0.9f));
        if (fitted != _settings)
        {
            _settings = fitted;
            RL.SetWindowSize(fitted.Width, fitted.Height);
        }
    }
}
