using Tessamoor.Contracts;
using System.Diagnostics;
using Tessamoor.App.Autoplay;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Input;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;

namespace Tessamoor.App;

/// <summary>One run of the game on a host: builds the first scene, then steps frames until told to stop.</summary>
public sealed class GameRun(AppOptions options, string contentRoot, Uri serverAddress, string dataFolder, ShutdownSignals? signals = null, EmbeddedRun? embedded = null)
{
    public const string UntilLevel = "level";

    /// <summary>In a window under the bot: the screenshot is taken once a tutorial step shows its hole and hand.</summary>
    public const string UntilTutorial = "tutorial";

    public string ContentRoot { get; } = contentRoot;

    /// <summary>The Chinese fonts tried when the shipped one is broken; null asks the machine (tests name their own).</summary>
    public IReadOnlyList<string>? SystemCjkFonts { get; init; }

    public Uri ServerAddress { get; } = serverAddress;

    /// <summary>
    /// Waiting for <c>--until</c>, steps frames back to back, each advancing game time by one frame's step; a frame
    /// that leaves nothing posted for the loop yields a moment, so answers from other threads (the network, file
    /// loads) can arrive. A plain run steps at about the frame rate.
    /// </summary>
    public ExitCode RunHeadless()
    {
        var fonts = GameFonts.Load(ContentRoot, SystemCjkFonts);
        if (!fonts.CanDrawText)
        {
            return ExitCode.BrokenContent;
        }

        using var host = new HeadlessHost();
        using var quitOnSignal = signals?.QuitOnSignal(host.Loop);
        GameComposition.Start(host.Loop, ContentRoot, ServerAddress, dataFolder, fonts: fonts, language: GameComposition.LanguageFor(options.Language), embedded: embedded);
        try
        {
            if (options.Autoplay is { } autoplay)
            {
                return AutoplayRun.Run(host.Loop, AutoplayTarget.Parse(autoplay) with { Unlock = options.Unlock }, options.MaxFrames ?? Autoplayer.DefaultLevelFrameBudget, options.ReportPath, Console.Out);
            }

            return StepHeadless(host);
        }
        finally
        {
            // As the window does when it closes: the save store writes what is pending.
            Application.Quit();
        }
    }

    private ExitCode StepHeadless(HeadlessHost host)
    {
        using var opening = options.Level is { } level ? new LevelOpening(level) : null;
        StartWatch();
        var ready = false;
        using var readiness = GameManager.OnInitFinish.Subscribe(_ => ready = options.Until != UntilLevel || opening is null);
        var frames = options.Frames ?? options.MaxFrames ?? AppOptions.DefaultMaxFrames;
        var profile = options.Profile ? new FrameProfile(frames) : null;
        // Frames run faster than the frame rate, so a budget of frames waiting for start-up is also given the wall
        // time it took when frames were paced: a slow network is not failed sooner than it used to be.
        var patience = options.Until is not null && options.Frames is null ? TimeSpan.FromSeconds(frames * HeadlessHost.DefaultDelta) : TimeSpan.Zero;
        var frameTime = TimeSpan.FromSeconds(HeadlessHost.DefaultDelta);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (var i = 0; (i < frames || clock.Elapsed < patience) && !Application.QuitRequested; i++)
        {
            if (opening?.Failure is not null)
            {
                return ExitCode.BadOptions;
            }

            if (opening?.BrokenContent is { } broken)
            {
                Log.Error($"--level {options.Level}: the level cannot be built: {broken}");
                return ExitCode.BrokenContent;
            }

            if (StartupFailure.Current is not null)
            {
                return ExitCode.BrokenContent;
            }

            if (options.Until == UntilLevel && LevelOpening.LevelShown)
            {
                ready = true;
            }

            if (options.Until is not null && ready)
            {
                Log.Info($"Start-up reached \"{options.Until}\" after {i} frames.");
                return ExitCode.Done;
            }

            if (options.AcceptAgreement)
            {
                AcceptAgreementIfShown();
            }

            var now = clock.Elapsed;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Loop.Step(HeadlessHost.DefaultDelta, (now - last).TotalSeconds);
            profile?.Record((clock.Elapsed - now).TotalMilliseconds, 0, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            last = now;
            if (options.Until is not null)
            {
                YieldWhileIdle(host.Loop.MainQueue);
            }
            else
            {
                // A plain run is a game played without a screen: its frames keep time with the wall clock.
                var spare = frameTime - (clock.Elapsed - now);
                if (spare > TimeSpan.Zero)
                {
                    Thread.Sleep(spare);
                }
            }
        }

        if (profile is not null)
        {
            // Headless frames submit nothing to draw, so the draw figures stay at zero.
            Console.WriteLine(profile.Figures().ToString());
        }

        if (signals is { Requested: true })
        {
            Log.Info("The game ended on a signal.");
            return ExitCode.Done;
        }

        if (options.Until is not null && !ready)
        {
            Log.Error($"Start-up did not reach \"{options.Until}\" within {frames} frames: {StartupReport.Describe()}");
            return ExitCode.NotThere;
        }

        return ExitCode.Done;
    }

    private bool _hinted;

    // A counted run of a level on a fresh data folder waits at the agreement, which only a tap or the option passes.
    private void HintAtAgreement()
    {
        if (!_hinted && GameManager.Instance?._permissionPanel is { root.ActiveInHierarchy: true })
        {
            _hinted = true;
            Log.Warning("The level waits for the user agreement to be accepted; add --accept-agreement to accept it from the command line.");
        }
    }

    private static readonly long IdleYieldTicks = Stopwatch.Frequency / 2000;

    // Work from other threads arrives through the main queue: spin for it briefly instead of sleeping a frame.
    private static void YieldWhileIdle(MainThreadQueue queue)
    {
        var end = Stopwatch.GetTimestamp() + IdleYieldTicks;
        while (queue.PendingCount == 0 && Stopwatch.GetTimestamp() < end)
        {
            Thread.Yield();
        }
    }

    // Through the panel's own button, so the acceptance is stored exactly as a player's tap stores it.
    private static void AcceptAgreementIfShown()
    {
        if (GameManager.Instance?._permissionPanel is { root.ActiveInHierarchy: true, OK: { } accept })
        {
            Log.Info("Accepting the user agreement as asked on the command line.");
            accept.Press();
        }
    }

    /// <summary>Opens the window on the game's first scene.</summary>
    public ExitCode RunWindow()
    {
        InputScript? script = null;
        if (options.ScriptPath is { } path)
        {
            try
            {
                script = InputScript.Load(path);
            }
            catch (FormatException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return ExitCode.BadOptions;
            }
        }

        // Without a font the window could show nothing at all: the log and the console say why instead.
        var fonts = GameFonts.Load(ContentRoot, SystemCjkFonts);
        if (!fonts.CanDrawText)
        {
            return ExitCode.BrokenContent;
        }

        OsPointer? pointer = null;
        if (options.DrivesOs)
        {
            pointer = OsPointer.TryOpen(out var why);
            if (pointer is null)
            {
                Console.Error.WriteLine($"--drive os plays through the system's own pointer events, but {why}.");
                return ExitCode.BadOptions;
            }
        }

        Application.UrlOpener = new BrowserUrlOpener();
        if (pointer is not null)
        {
            return RunWindowDrivenByOs(pointer, fonts);
        }

        // The bot can play in the window too, so a screenshot can show a moment deep in play.
        using var bot = options.Autoplay is { } target ? new Autoplayer(AutoplayTarget.Parse(target) with { Unlock = options.Unlock }, narration: Console.Out) : null;
        var window = new RaylibHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotOfPicture = options.ScreenshotOfPicture,
            Frames = options.Frames ?? (options.Until == UntilTutorial ? 1 : 0),
            Profile = options.Profile,
            ContentRoot = ContentRoot,
            InputScript = script,
            FeedInput = bot is null ? null : bot.BeforeFrame,
        };
        LevelOpening? opening = null;
        RaylibHost? running = null;
        ContentError? failure = null;
        using var closing = new DisposeLater(() => opening?.Dispose());
        var code = RaylibHost.Run(window.WithModeDefaults(), host =>
        {
            // The handler lives as long as the loop, which the host disposes when the window closes.
            _ = signals?.QuitOnSignal(host.Loop);

            // The error screen stays until the player closes it; the exit code still tells a script.
            StartupFailure.Reported += error => failure = error;
            GameComposition.Start(host.Loop, ContentRoot, ServerAddress, dataFolder, fonts: fonts, language: GameComposition.LanguageFor(options.Language), embedded: embedded);
            failure ??= StartupFailure.Current;
            opening = options.Level is { } level ? new LevelOpening(level) : null;
            running = host;
            if (opening is not null)
            {
                opening.SceneEntered += host.WatchFramesAgain;
            }

            StartWatch();
            if (options.Until == UntilTutorial)
            {
                host.HoldFramesUntil(TutorialStepShown);
            }
            else if (opening is not null)
            {
                // Frames, screenshots, profiles and scripts count from the level on screen, not from start-up.
                var shown = opening;
                host.HoldFramesUntil(() => LevelOpening.LevelShown || shown.Failure is not null || shown.BrokenContent is not null);
            }
            else if (bot is not null && options.Profile && AutoplayTarget.Parse(options.Autoplay!).LevelId is { } botLevel)
            {
                // A profile of the bot at play counts from its level on screen, not from start-up or the levels before.
                var playing = bot;
                host.HoldFramesUntil(() => playing.Done || (LevelOpening.LevelShown && LevelManager.CurrentLevel?.ID == botLevel));
            }

            if (options.AcceptAgreement)
            {
                _ = host.Loop.AddPhaseHandler(FramePhase.Update, AcceptAgreementIfShown);
            }
            else if (opening is not null && options.Frames is not null)
            {
                _ = host.Loop.AddPhaseHandler(FramePhase.Update, HintAtAgreement);
            }

            AddLayers(host, StartBackdrop.Layer(host.Textures, ContentRoot, () => failure is not null));
        });
        if (options.Profile && opening is { SceneEnteredAt: > 0 } entered && running is { FirstCountedFrameShownAt: > 0 } shown)
        {
            Console.WriteLine(LevelShownFigures.Line(options.Level!, entered.SceneEnteredAt, shown.FirstCountedFrameShownAt, shown.LongestFrameSeconds));
        }

        return failure is not null || opening?.BrokenContent is not null ? ExitCode.BrokenContent : code;
    }

    /// <summary>
    /// <c>--autoplay --drive os</c>: the bot plays in the window through the system's own pointer events, which the
    /// window reads as it reads a player's; the run ends when the bot is done, with its report and exit code.
    /// </summary>
    private ExitCode RunWindowDrivenByOs(OsPointer pointer, Engine.Text.LoadedFonts fonts)
    {
        Autoplayer? bot = null;
        ContentError? failure = null;
        var window = new RaylibHostOptions
        {
            Frames = options.Frames ?? 0,
            Profile = options.Profile,
            ContentRoot = ContentRoot,
            BeforeInput = () =>
            {
                if (bot is null)
                    return;
                bot.BeforeFrame();
                if (bot.Done)
                    Application.Quit();
            },
        };
        try
        {
            var code = RaylibHost.Run(window.WithModeDefaults(), host =>
            {
                _ = signals?.QuitOnSignal(host.Loop);
                StartupFailure.Reported += error => failure = error;
                GameComposition.Start(host.Loop, ContentRoot, ServerAddress, dataFolder, fonts: fonts, embedded: embedded);
                failure ??= StartupFailure.Current;
                bot = new Autoplayer(AutoplayTarget.Parse(options.Autoplay!) with { Unlock = options.Unlock }, options.MaxFrames ?? Autoplayer.DefaultLevelFrameBudget, Console.Out, new OsHands(pointer, host));
                Log.Info($"Autoplay of {options.Autoplay} in the window, through the system's pointer events.");
                AddLayers(host, StartBackdrop.Layer(host.Textures, ContentRoot, () => failure is not null));
            });
            if (failure is not null)
                return ExitCode.BrokenContent;
            if (bot is null)
                return code;
            bot.Stop(code == ExitCode.Done ? "the window was closed" : $"the window ended with exit code {(int)code}");
            var verdict = AutoplayRun.Finish(bot.Report, options.ReportPath, Console.Out);
            return code == ExitCode.Done ? verdict : code;
        }
        finally
        {
            if (bot is not null)
                bot.Dispose();
            else
                pointer.Dispose();
        }
    }

    // The world's front layers (the tutorial's overlay) go between the game's UI and the canvases above it. Both
    // bands draw from one queue, so the world is sorted once a frame. The start screen's background, when given, goes
    // under everything until the start screen is up.
    private static void AddLayers(RaylibHost host, BackdropLayer? backdrop)
    {
        if (backdrop is not null)
        {
            host.AddLayer(backdrop);
        }

        var sprites = new RenderQueue();
        host.AddLayer(new SpriteLayer(host.Loop, host.Textures, SpriteBand.BehindUi, sprites));
        host.AddLayer(new CameraEffectLayer());
        host.AddLayer(new UiLayer(host.Textures, canvas => !SortingLayers.CanvasInFrontOfWorld(canvas.SortingOrder)));
        host.AddLayer(new SpriteLayer(host.Loop, host.Textures, SpriteBand.InFrontOfUi, sprites));
        host.AddLayer(new UiLayer(host.Textures, canvas => SortingLayers.CanvasInFrontOfWorld(canvas.SortingOrder)));
    }

    private static bool TutorialStepShown() =>
        Game.Tutorial.TutorialManager.Instance is { ReceivesInput: true, Circle: not null, Gesture: not null };

    private void StartWatch()
    {
        if (options is { Watch: true, Level: { } level })
        {
            // The player's package leaves the importer out; the makers' archive brings it.
            if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "levelimporter.dll")))
            {
                Log.Error("--watch needs the level importer: unpack the makers' archive (tessamoor-makers-*) into the game's folder. The level opens without watching.");
                return;
            }

            Authoring.LevelWatch.Start(ContentRoot, level);
        }
    }

    private sealed class DisposeLater(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
