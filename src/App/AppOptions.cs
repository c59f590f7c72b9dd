using System.Globalization;

namespace Tessamoor.App;

/// <summary>The program's command line. Unknown or malformed arguments are reported, never guessed at.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Headless only: stop with success once this point is reached ("ready": the start panel's ready sign).</summary>
    public string? Until { get; init; }

    public const int DefaultMaxFrames = 3600;

    /// <summary>Headless: the frames a run may take (autoplay: the frames one level may take); null for the default.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Opens this level right after start-up.</summary>
    public string? Level { get; init; }

    /// <summary>With <see cref="Level"/>: import and reload the level whenever its sources change.</summary>
    public bool Watch { get; init; }

    /// <summary>Headless (or in a window for a screenshot or a profile): the bot plays this level ("all": every level) and reports.</summary>
    public string? Autoplay { get; init; }

    /// <summary>How the bot's gestures reach the game: <see cref="DriveInput"/> (the input source) or <see cref="DriveOs"/>.</summary>
    public string? Drive { get; init; }

    /// <summary>The bot reports its gestures to the game's input source, in-process.</summary>
    public const string DriveInput = "input";

    /// <summary>The bot sends its gestures as the system's own pointer events to the game's window.</summary>
    public const string DriveOs = "os";

    public bool DrivesOs => Drive == DriveOs;

    /// <summary>With <see cref="Autoplay"/> of one level: unlock it in the data folder and play it directly, not the levels before it.</summary>
    public bool Unlock { get; init; }

    /// <summary>Where the autoplay report is written as JSON.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Headless only: press the agreement's accept button when it shows, for scripted start-up checks.</summary>
    public bool AcceptAgreement { get; init; }

    /// <summary>Run exactly this many frames (screenshot and profile modes, or a plain headless run).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The screenshot shows the game picture at its own size, not the window.</summary>
    public bool ScreenshotOfPicture { get; init; }

    /// <summary>Window only: timed taps, drags, wheel notches and typing played in place of the mouse.</summary>
    public string? ScriptPath { get; init; }

    public bool Showcase { get; init; }

    public bool Profile { get; init; }

    public bool ValidateContent { get; init; }

    /// <summary>An external game-services server instead of the embedded one.</summary>
    public Uri? Server { get; init; }

    /// <summary>Overrides the data folder (saves, logs, caches).</summary>
    public string? DataFolder { get; init; }

    public bool Help { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>The language of this run ("en", "zh-CN"), ahead of the player's saved choice and the system's.</summary>
    public string? Language { get; init; }

    public const string Usage = """
        tessamoor [options]
          --headless               run without a window
          --until ready|level      (headless) exit 0 once the start panel is ready, or the --level level is shown
          --max-frames N           (headless) give up after N frames (default 3600; autoplay: per level, default 30000)
          --level ID               open level ID right after start-up
          --watch                  (with --level) reimport and reload the level when its SVGs or level.json change
          --autoplay ID|all        (headless, or a window's --screenshot or --profile) play level ID, or every level, as a player would, and report
          --drive input|os         (autoplay) input: through the game's input source (default); os: in the window,
                                   as the system's own pointer events (X11), with a hand's timing

          --unlock                 (autoplay ID, with --data-dir) unlock level ID there and play it directly instead of
                                   the levels before it
          --report FILE            (autoplay) also write the report as JSON to FILE
          --accept-agreement       accept the user agreement when it shows
          --frames N               run N frames, then exit (with --level: counted once the level shows)
          --screenshot FILE        write a PNG of the window after --frames frames
          --screenshot-picture     the --screenshot shows the game picture at its full size, not the window
          --script FILE            (window) play the timed gestures in FILE in place of the mouse
          --showcase               show the engine showcase instead of the game
          --profile                print per-frame CPU time and allocations
          --validate-content       check every template, asset and reference, then exit
          --server URL             use external game services instead of the embedded ones
          --data-dir DIR           keep saves, logs and caches in DIR
          --version                print the game's version
          --language NAME          show the game in NAME (en, zh-CN) for this run
          --help                   show this text
        (--opt=value is the same as --opt value)
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];

            // "--opt=value" carries its value inline; an option that takes none must not swallow it silently.
            string? inline = null;
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            if (equals > 2)
            {
                inline = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            string Value()
            {
                if (inline is not null)
                {
                    var text = inline;
                    inline = null;
                    return text.Length > 0 ? text : throw new AppOptionsException($"{arg} needs a value.");
                }

                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new AppOptionsException($"{arg} needs a value.");
                }

                return args[++i];
            }

            int Count()
            {
                var text = Value();
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? n
                    : throw new AppOptionsException($"{arg} needs a positive whole number, not \"{text}\".");
            }

            options = arg switch
            {
                "--headless" => options with { Headless = true },
                "--until" => options with { Until = Value() },
                "--max-frames" => options with { MaxFrames = Count() },
                "--level" => options with { Level = Value() },
                "--watch" => options with { Watch = true },
                "--autoplay" => options with { Autoplay = Value() },
                "--drive" => options with { Drive = Value() },
                "--report" => options with { ReportPath = Value() },
                "--unlock" => options with { Unlock = true },
                "--accept-agreement" => options with { AcceptAgreement = true },
                "--frames" => options with { Frames = Count() },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--screenshot-picture" => options with { ScreenshotOfPicture = true },
                "--script" => options with { ScriptPath = Value() },
                "--showcase" => options with { Showcase = true },
                "--profile" => options with { Profile = true },
                "--validate-content" => options with { ValidateContent = true },
                "--server" => options with { Server = ParseServer(Value()) },
                "--data-dir" => options with { DataFolder = Value() },
                "--language" => options with { Language = ParseLanguage(Value()) },
                "--help" or "-h" => options with { Help = true },
                "--version" => options with { Version = true },
                _ => throw new AppOptionsException($"Unknown option \"{arg}\"."),
            };

            if (inline is not null)
            {
                throw new AppOptionsException($"{arg} takes no value, not \"{arg}={inline}\".");
            }
        }

        if (options.Until is not null and not "ready" and not GameRun.UntilLevel and not GameRun.UntilTutorial)
        {
            throw new AppOptionsException($"--until knows \"ready\", \"level\" and \"tutorial\", not \"{options.Until}\".");
        }

        if (options.Until == GameRun.UntilTutorial && (options.Autoplay is null || options.Headless || options.ScreenshotPath is null))
        {
            throw new AppOptionsException("--until tutorial takes a window's --screenshot of a tutorial step while --autoplay plays.");
        }

        if (options.Until == GameRun.UntilLevel && options.Level is null)
        {
            throw new AppOptionsException("--until level needs --level ID.");
        }

        if (options.Drive is not null and not DriveInput and not DriveOs)
        {
            throw new AppOptionsException($"--drive knows \"{DriveInput}\" and \"{DriveOs}\", not \"{options.Drive}\".");
        }

        if (options.Drive is not null && options.Autoplay is null)
        {
            throw new AppOptionsException("--drive says how the bot plays; it needs --autoplay.");
        }

        if (options.DrivesOs && options.Headless)
        {
            throw new AppOptionsException("--drive os sends the system's own pointer events to the window; it does not go with --headless.");
        }

        if (options.Autoplay is not null && !options.Headless && options.ScreenshotPath is null && !options.Profile && !options.DrivesOs)
        {
            throw new AppOptionsException("--autoplay runs headless (or in a window for a --screenshot or a --profile, or with --drive os); add --headless.");
        }

        if (options.ScreenshotOfPicture && options.ScreenshotPath is null)
        {
            throw new AppOptionsException("--screenshot-picture chooses what a --screenshot shows; add --screenshot FILE.");
        }

        if (options.Autoplay is not null && options.ScriptPath is not null)
        {
            throw new AppOptionsException("--autoplay and --script do not go together: both would move the mouse.");
        }

        if (options.Autoplay is not null && options.Level is not null)
        {
            throw new AppOptionsException("--autoplay and --level do not go together: the bot enters its levels itself.");
        }

        if (options.Watch && options.Level is null)
        {
            throw new AppOptionsException("--watch reloads the level being authored; it needs --level ID.");
        }

        if (options.ScriptPath is not null && options.Headless)
        {
            throw new AppOptionsException("--script plays gestures into the window; it does not go with --headless.");
        }

        // The unlock is saved, so it goes only where it cannot change a player's own progress.
        if (options.Unlock && (options.Autoplay is null || App.Autoplay.AutoplayTarget.Parse(options.Autoplay).All || options.DataFolder is null))
        {
            throw new AppOptionsException("--unlock plays one level of --autoplay ID directly and saves it unlocked; it needs --autoplay ID (not all) and a --data-dir of its own.");
        }

        if (options.ReportPath is not null && options.Autoplay is null)
        {
            throw new AppOptionsException("--report writes the autoplay report; it needs --autoplay.");
        }

        foreach (var id in new[] { options.Level, options.Autoplay })
        {
            if (id is not null && (id.Length == 0 || !id.All(char.IsAsciiLetterOrDigit)))
            {
                throw new AppOptionsException($"A level id is letters and digits, not \"{id}\".");
            }
        }

        return options;
    }

    private static string ParseLanguage(string text) =>
        text.Length is > 0 and <= 20 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? text
            : throw new AppOptionsException($"--language needs a language name such as en or zh-CN, not \"{text}\".");

    private static Uri ParseServer(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : throw new AppOptionsException($"--server needs an http or https address, not \"{text}\".");
}

public sealed class AppOptionsException(string message) : Exception(message);
