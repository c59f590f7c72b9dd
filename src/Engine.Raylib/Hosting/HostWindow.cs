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
        ScaleToDesk();
        RL.SetWindowMinSize((int)(WindowSettings.MinimumSide * Scale), (int)(WindowSettings.MinimumSide * Scale));
        FitMonitor();
        if (_settings.Fullscreen)
            RL.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>F11 or Alt+Enter switches between the window and the whole screen.</summary>
    public static void HandleShortcuts(KeyPresses keys)
    {
        var alt = keys.DownSinceLastPoll(KeyboardKey.LeftAlt) || keys.DownSinceLastPoll(KeyboardKey.RightAlt);
        if (keys.Pressed(KeyboardKey.F11) || (alt && keys.Pressed(KeyboardKey.Enter)))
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

    /// <summary>The desktop's scale for this window (2 on a screen set to 200 %), from its DPI setting.</summary>
    public float Scale { get; private set; } = 1f;

    // The default window is sized in the desktop's points, so on a screen scaled above 1 it covers as much of the desk
    // as on any other and the picture is drawn at the screen's own density. A remembered or asked-for size is in pixels.
    private void ScaleToDesk()
    {
        var dpi = RL.GetWindowScaleDPI();
        Scale = float.IsFinite(dpi.X) && dpi.X > 1.01f ? MathF.Min(dpi.X, 4f) : 1f;
        if (Scale > 1f && ReferenceEquals(_settings, WindowSettings.Default))
        {
            _settings = new WindowSettings((int)MathF.Round(_settings.Width * Scale), (int)MathF.Round(_settings.Height * Scale), false);
            RL.SetWindowSize(_settings.Width, _settings.Height);
            Log.Info($"The desktop scales by {Scale:0.##}: the window opens at {_settings.Width} x {_settings.Height} pixels.");
        }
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
