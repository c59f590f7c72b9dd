using Tessamoor.Contracts;
using System.Diagnostics;
using Raylib_cs;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Audio;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Input;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>
/// The desktop host: owns the window and the frame loop. Each frame it measures real time, feeds
/// the engine, steps the <see cref="GameLoop"/> and, in its render phase, draws the layers into the
/// game picture, which it then shows letterboxed in the window.
/// </summary>
public sealed partial class RaylibHost
{
    private readonly List<IRenderLayer> _layers = [];
    private readonly RaylibHostOptions _options;
    private readonly AudioDevice _audio = new();
    private readonly PictureTargetSize _target;
    private FrameProfile? _profile;
    private Func<bool>? _hold;
    private long _drawTicks;
    private bool _drawSkipped;

    // The picture on screen and whether this frame's picture differs from it (see DrawLayers).
    private ulong _shownFingerprint;
    private bool _shownOnce;
    private bool _frameDrawn;
    private bool _mustDraw;
    private bool _wasFocused = true;
    private (int Width, int Height) _shownWindow;
    private (int Width, int Height) _window;
    private long _waitStart;
    private bool _waitedTooLong;
    private int _targetFps = FullFramesPerSecond;
    private const int FullFramesPerSecond = 60;

    /// <summary>The raster cache's folder under the cache (or data) folder.</summary>
    public const string RasterCacheFolder = "raster-cache";

    private RaylibHost(RaylibHostOptions options, GameLoop loop, Renderer renderer, string contentRoot, PictureTargetSize target)
    {
        _options = options;
        _target = target;
        Loop = loop;
        Renderer = renderer;
        ContentRoot = contentRoot;
        SvgCache = new SvgRasterCache(Path.Combine(string.IsNullOrEmpty(Application.CachePath) ? Application.PersistentDataPath : Application.CachePath, RasterCacheFolder));
        Textures = new EngineTextures(renderer, SvgCache, contentRoot);
    }

    public GameLoop Loop { get; }

    public Renderer Renderer { get; }

    public string ContentRoot { get; }

    public SvgRasterCache SvgCache { get; }

    /// <summary>The engine's textures on the device, uploaded on first use (SVG art through <see cref="SvgCache"/>).</summary>
    public EngineTextures Textures { get; }

    /// <summary>Where the game picture sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The colour of the game picture behind everything drawn.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Number of frames the host has run.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// When (a <see cref="Stopwatch"/> timestamp) the first frame after the hold was drawn, whole (no art still being
    /// drawn); 0 before.
    /// </summary>
    public long FirstCountedFrameShownAt { get; private set; }

    /// <summary>The longest time between two frames since the start or <see cref="WatchFramesAgain"/>, in seconds.</summary>
    public double LongestFrameSeconds { get; private set; }

    /// <summary>Starts <see cref="LongestFrameSeconds"/> again (a level's scene entered, say).</summary>
    public void WatchFramesAgain() => LongestFrameSeconds = 0d;

    /// <summary>Frames whose picture was drawn and shown; a frame that would show the same picture is not drawn.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>
    /// Whether a frame whose picture equals the one on screen is left undrawn (the default); off, every frame is drawn,
    /// as a plain raylib loop does.
    /// </summary>
    public bool DrawOnlyChanges { get; set; } = true;

    /// <summary>How long a frame may wait for art still being drawn before it is shown without it.</summary>
    public static readonly TimeSpan LongestArtWait = TimeSpan.FromSeconds(5);

    /// <summary>Whether sound reaches a device; false when the game runs silently.</summary>
    public bool IsAudible => _audio.IsAudible;

    /// <summary>The screen pixel where a game pixel (y up) shows this frame: the window's place plus its letterbox.</summary>
    public (int X, int Y) GameToScreen(System.Numerics.Vector2 game)
    {
        var window = RL.GetWindowPosition();
        var point = Letterbox.GameToWindow(game);
        return ((int)MathF.Round(window.X + point.X), (int)MathF.Round(window.Y + point.Y));
    }

    /// <summary>Asks the window manager to give the window the keyboard and the pointer's attention.</summary>
    public static void FocusWindow() => RL.SetWindowFocused();

    public void AddLayer(IRenderLayer layer) => _layers.Add(layer ?? throw new ArgumentNullException(nameof(layer)));

    /// <summary>
    /// Frames run before <paramref name="ready"/> holds (a scene still loading) are not counted, profiled or
    /// shot, so the frames asked for show the scene. Quitting before then ends with no screenshot.
    /// </summary>
    public void HoldFramesUntil(Func<bool> ready) => _hold = ready ?? throw new ArgumentNullException(nameof(ready));

    /// <summary>
    /// Opens the window, makes a game loop current, lets <paramref name="setUp"/> build the scene and
    /// runs until the window closes, the game quits or the frames asked for have run. Returns the exit code.
    /// </summary>
    public static ExitCode Run(RaylibHostOptions options, Action<RaylibHost> setUp)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setUp);
        var contentRoot = options.ContentRoot ?? Text.ContentRoot.Find(AppContext.BaseDirectory) ?? Text.ContentRoot.Find(Environment.CurrentDirectory);
        if (contentRoot is null)
        {
            Console.Error.WriteLine("The game's content folder was not found next to the program. Reinstall the game.");
            return ExitCode.BrokenContent;
        }
        if (string.IsNullOrEmpty(Application.PersistentDataPath))
            Application.PersistentDataPath = DataFolder.Resolve(Application.ProductName, null);

        var window = new HostWindow(options);
        if (!window.Open(contentRoot))
            return ExitCode.NoWindow;

        GameLoop.Current?.Dispose();
        var loop = new GameLoop();
        loop.MakeCurrent();
        Screen.SetSize(options.ReferenceWidth, options.ReferenceHeight);
        var target = new PictureTargetSize(options.ReferenceWidth, options.ReferenceHeight, options.ScreenshotOfPicture,
            Letterbox.Fit(window.Width, window.Height, options.ReferenceWidth, options.ReferenceHeight));
        var renderer = new Renderer(options.ReferenceWidth, options.ReferenceHeight, target.Current.Width, target.Current.Height);
        var host = new RaylibHost(options, loop, renderer, contentRoot, target);
        var exitCode = ExitCode.Done;
        try
        {
            host._audio.Open(loop);
            setUp(host);
            exitCode = host.RunFrames(window);
        }
        finally
        {
            Application.Quit();
            // Sources let go of their voices as the scene goes, so the device closes after the loop.
            loop.Dispose();
            host._audio.Dispose();
            // Layers that hold device resources let them go while the window's context still exists.
            foreach (var layer in host._layers)
                (layer as IDisposable)?.Dispose();
            renderer.Dispose();
            window.Close();
        }
        if (host._profile is not null)
            Console.WriteLine(host._profile.Figures().ToString());
        return exitCode;
    }

    private ExitCode RunFrames(HostWindow window)
    {
        using var input = new RaylibInput(Loop.Services.Input, _options.InputScript);
        var holding = _hold is not null;
        using var render = Loop.AddPhaseHandler(FramePhase.Render, DrawLayers);
        _profile = _options.Profile ? new FrameProfile(_options.Frames) : null;
        var frequency = (double)Stopwatch.Frequency;
        var previous = Stopwatch.GetTimestamp();
        while (!window.ShouldClose && !Application.QuitRequested)
        {
            HostWindow.HandleShortcuts(input.ReadKeys());
            var now = Stopwatch.GetTimestamp();
            var real = FramesRun == 0 && Loop.Clock.FrameCount == 0 ? 1d / 60d : (now - previous) / frequency;
            previous = now;
            LongestFrameSeconds = Math.Max(LongestFrameSeconds, real);
            var delta = _options.FixedDeltaSeconds ?? (float)real;
            if (_options.MinimizedStepsPerSecond > 0 && RL.IsWindowMinimized())
            {
                StepMinimized(input, delta, real);
                continue;
            }
            PaceToFocus();
            Letterbox = Letterbox.Fit(window.Width, window.Height, Renderer.Width, Renderer.Height);
            if (_target.Update(Letterbox))
            {
                Renderer.ResizeTarget(_target.Current.Width, _target.Current.Height);
                Log.Info($"The game picture is drawn at {Renderer.TargetWidth} x {Renderer.TargetHeight}, the size the window shows it.");
            }

            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var last = _options.Frames > 0 && FramesRun + 1 >= _options.Frames;
            // A shot is written from the frame drawn; a new place or size of the picture in the window is drawn there.
            var focused = RL.IsWindowFocused();
            _mustDraw = !_shownOnce || !DrawOnlyChanges || (last && _options.ScreenshotPath is not null)
                || (window.Width, window.Height) != _shownWindow || focused != _wasFocused;
            _window = (window.Width, window.Height);
            _wasFocused = focused;
            _frameDrawn = false;
            RL.BeginDrawing();
            _drawTicks = 0;
            var stepStart = Stopwatch.GetTimestamp();
            long fedBytes = 0;
            if (_options.FeedInput is { } feed)
            {
                // A bot's hands stand in for the player's, whose mouse costs the frame nothing: its own work is left
                // out of the frame's figures and counted apart.
                var feedBytes = GC.GetAllocatedBytesForCurrentThread();
                feed();
                fedBytes = GC.GetAllocatedBytesForCurrentThread() - feedBytes;
                stepStart = Stopwatch.GetTimestamp();
            }
            else
            {
                _options.BeforeInput?.Invoke();
                input.Report(Letterbox, holding ? 0 : FramesRun + 1, delta);
            }
            Loop.Step(delta, real);
            _audio.Update();
            var presentStart = Stopwatch.GetTimestamp();
            if (_frameDrawn)
                Present();
            var presentEnd = Stopwatch.GetTimestamp();
            // The last frame asked for, which a screenshot shows, waits for art still being drawn; others count on.
            var waitingForArt = Textures.Waiting && _waitStart != 0;
            if ((_hold is not null && !_hold()) || (waitingForArt && last))
            {
                EndFrame(now);
                continue;
            }
            _hold = null;
            holding = false;
            FramesRun++;
            if (FirstCountedFrameShownAt == 0 && _frameDrawn)
                FirstCountedFrameShownAt = Stopwatch.GetTimestamp();
            if (last && _options.ScreenshotPath is not null && !ScreenshotWriter.Write(_options.ScreenshotPath, _options.ScreenshotOfPicture ? Renderer : null))
                return ExitCode.NoScreenshot;
            EndFrame(now);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            _profile?.Record(
                (presentStart - stepStart - _drawTicks) * 1000d / frequency,
                (_drawTicks + presentEnd - presentStart) * 1000d / frequency,
                allocated - fedBytes,
                fedBytes);
            window.RememberSize();
            if (last)
                break;
        }
        return _hold is null ? ExitCode.Done : ExitCode.NoScreenshot;
    }

    /// <summary>
    /// Shows the frame drawn; a frame left undrawn is not shown either, and waits out the rest of its frame time while
    /// the window's events are read, as showing it would have.
    /// </summary>
    private void EndFrame(long frameStart)
    {
        if (_frameDrawn)
        {
            RL.EndDrawing();
            FramesPresented++;
            return;
        }
        var spent = (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
        var left = (1d / _targetFps) - spent;
        if (left > 0d)
            RL.WaitTime(left);
        RL.PollInputEvents();
    }

    // Nothing on screen to draw: the game, its sound and its clock go on at a few steps a second.
    private void StepMinimized(RaylibInput input, float delta, double real)
    {
        RL.PollInputEvents();
        input.ReadKeys();
        input.Report(Letterbox);
        _drawSkipped = true;
        // What a minimized window showed is gone: the first frame after it is drawn whatever it shows.
        _shownOnce = false;
        try
        {
            Loop.Step(delta, real);
        }
        finally
        {
            _drawSkipped = false;
        }
        _audio.Update();
        RL.WaitTime(1d / _options.MinimizedStepsPerSecond);
    }

    // A window behind others is still seen, but no one watches it closely: a few frames a second do.
    private void PaceToFocus()
    {
        var target = _options.UnfocusedFramesPerSecond > 0 && !RL.IsWindowFocused()
            ? _options.UnfocusedFramesPerSecond
            : FullFramesPerSecond;
        if (target == _targetFps)
            return;
        _targetFps = target;
        RL.SetTargetFPS(target);
    }

    /// <summary>
    /// Draws the frame's picture, unless it would equal the one on screen: the layers first draw into a fingerprint
    /// only, which costs no pixels, and are drawn for real when it differs. A frame that asks for art still being
    /// drawn on a worker is not shown (for up to <see cref="LongestArtWait"/>), so a scene appears whole.
    /// </summary>
    private void DrawLayers()
    {
        if (_drawSkipped)
            return;
        var start = Stopwatch.GetTimestamp();
        Textures.BeginFrame();
        Renderer.BeginRehearsal(ClearColor);
        ulong fingerprint;
        try
        {
            for (var i = 0; i < _layers.Count; i++)
                _layers[i].Draw(Renderer);
        }
        finally
        {
            // The pad's cursor is drawn over the picture in the window: where it is belongs to what is shown too.
            if (Loop.Services.Input.GamepadCursor is { } cursor)
                Renderer.Rehearse(cursor.X, cursor.Y);
            fingerprint = Renderer.EndRehearsal();
        }
        if (Textures.Waiting && !_waitedTooLong)
        {
            if (_waitStart == 0)
                _waitStart = start;
            if (Stopwatch.GetElapsedTime(_waitStart) < LongestArtWait)
            {
                _drawTicks += Stopwatch.GetTimestamp() - start;
                return;
            }
            _waitedTooLong = true;
            Log.Warning("Art still being drawn held the picture too long; it is shown without it.");
        }
        _waitedTooLong &= Textures.Waiting;
        _waitStart = 0;
        if (!_mustDraw && fingerprint == _shownFingerprint)
        {
            _drawTicks += Stopwatch.GetTimestamp() - start;
            return;
        }
        _shownFingerprint = fingerprint;
        _shownOnce = true;
        _frameDrawn = true;
        _shownWindow = _window;
        Renderer.BeginFrame(ClearColor);
        try
        {
            for (var i = 0; i < _layers.Count; i++)
                _layers[i].Draw(Renderer);
        }
        finally
        {
            Renderer.EndFrame();
            _drawTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    private void Present()
    {
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        var dest = PictureRectangle(Letterbox, Renderer.TargetWidth, Renderer.TargetHeight);
        // Render textures are stored bottom-up; a negative source height turns the picture upright.
        var source = new Rectangle(0, 0, Renderer.TargetWidth, -Renderer.TargetHeight);
        RL.DrawTexturePro(Renderer.SceneTexture, source, dest, System.Numerics.Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        DrawGamepadCursor();
    }

    // The pad's cursor is drawn over the picture in the window, where the system's own cursor would be.
    private void DrawGamepadCursor()
    {
        if (Loop.Services.Input.GamepadCursor is not { } cursor)
            return;
        var at = Letterbox.GameToWindow(cursor);
        var radius = MathF.Max(6f, 28f * Letterbox.Scale);
        RL.DrawCircleV(at, radius, new RlColor(255, 255, 255, 90));
        RL.DrawRing(at, radius - MathF.Max(2f, radius * 0.2f), radius, 0f, 360f, 32, new RlColor(60, 40, 80, 230));
        RL.DrawCircleV(at, MathF.Max(1.5f, radius * 0.15f), new RlColor(60, 40, 80, 230));
    }

    /// <summary>
    /// Where the picture's texture goes in the window: at whole pixels, one texture pixel to one window pixel, when
    /// it was made at the size shown (nothing then blurs it); else stretched over the letterbox while a new size settles.
    /// </summary>
    internal static Rectangle PictureRectangle(Letterbox box, int targetWidth, int targetHeight)
    {
        if ((int)MathF.Round(box.Width) == targetWidth && (int)MathF.Round(box.Height) == targetHeight)
            return new Rectangle(MathF.Round(box.OffsetX), MathF.Round(box.OffsetY), targetWidth, targetHeight);
        return new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
    }
}
