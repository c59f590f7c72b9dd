namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>How the desktop host runs: the window, and the screenshot and profile modes.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Tessamoor";

    /// <summary>The game's drawing size in game pixels; the window shows it letterboxed.</summary>
    public int ReferenceWidth { get; init; } = 1080;

    public int ReferenceHeight { get; init; } = 1920;

    /// <summary>When set, the host runs <see cref="Frames"/> frames, writes what the window shows to this PNG and exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// The screenshot shows the game picture at its own size instead of the window (to judge the art's detail); the
    /// picture is then drawn at that size all run, not at the smaller size the window shows it.
    /// </summary>
    public bool ScreenshotOfPicture { get; init; }

    /// <summary>Frames to run before stopping; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Prints frame timings and allocations when the run ends.</summary>
    public bool Profile { get; init; }

    /// <summary>Draws the backend's showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Game seconds per frame regardless of the wall clock, so that a screenshot is the same every run.</summary>
    public float? FixedDeltaSeconds { get; init; }

    /// <summary>Frames a second while the window is not focused; 0 keeps the full rate.</summary>
    public int UnfocusedFramesPerSecond { get; init; } = 15;

    /// <summary>Steps a second while the window is minimized (nothing is drawn; sound and game time go on).</summary>
    public int MinimizedStepsPerSecond { get; init; } = 20;

    /// <summary>Where content/ is; found from the program's folder when not given.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Timed gestures played in place of the mouse (see <see cref="Input.InputScript"/>); null reads the mouse.</summary>
    public Input.InputScript? InputScript { get; init; }

    /// <summary>Reports each frame's input in place of the window's mouse and keys (a bot's hands), before the loop steps.</summary>
    public Action? FeedInput { get; init; }

    /// <summary>Runs each frame just before the window's own input is read (a bot whose hands send OS events).</summary>
    public Action? BeforeInput { get; init; }

    /// <summary>Opens the window at this size instead of the remembered one, and does not remember it (a message window).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Ignores and does not write the remembered window size (screenshots want a known size).</summary>
    public bool UseDefaultWindow { get; init; }

    /// <summary>
    /// Fills in what the modes imply: a screenshot runs a few frames at a fixed step in the default
    /// window (the same picture every run); a profile without a frame count runs 600 frames.
    /// </summary>
    public RaylibHostOptions WithModeDefaults()
    {
        var options = this;
        if (options.ScreenshotPath is not null)
        {
            options = options with
            {
                Frames = options.Frames == 0 ? 3 : options.Frames,
                FixedDeltaSeconds = options.FixedDeltaSeconds ?? (1f / 60f),
                UseDefaultWindow = true,
            };
        }

        if (options.Profile && options.Frames == 0)
            options = options with { Frames = 600 };
        // A counted run (screenshot, profile) measures the full rate, focused or not.
        if (options.Frames > 0)
            options = options with { UnfocusedFramesPerSecond = 0, MinimizedStepsPerSecond = 0 };
        return options;
    }
}
