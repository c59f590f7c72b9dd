/*
 * Starts the showcase as a separate process, resizes its window from outside with xdotool, and
 * checks the screenshot it leaves behind. The fixture does all this once, when a test first reads
 * Picture; later reads get the stored result. Run waits for the window, repeats the resize until
 * the game's log confirms it, waits for the exit, and only then reads the log and the image. Log
 * is filled by that same run, so a test must read Picture before Log. The attribute skips the
 * tests where there is no display or no xdotool, so the run is not started there.
 */
using System.Diagnostics;
using L = Tessamoor.Engine.Raylib.Showcase.ShowcaseLayout;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>A test that resizes the game's window from outside: it needs DISPLAY (test.sh sets one) and xdotool.</summary>
public sealed class ResizingFactAttribute : FactAttribute
{
    public ResizingFactAttribute()
    {
        // The display is checked first, so with both missing the skip message names the display.
        if (!WindowRun.HasDisplay)
            Skip = "No X display: run the suite through test.sh, which uses xvfb-run.";
        else if (ResizedWindowRun.Xdotool is null)
            Skip = "xdotool is not installed (apt-get install xdotool); the window cannot be resized from outside.";
    }
}

/// <summary>
/// The showcase in its default window, which is resized to 1000 x 700 as soon as it shows, then shot at the end:
/// the picture then shows at 394 x 700 inside bars.
/// </summary>
public sealed class ResizedWindowRun : IDisposable
{
    public const int WindowWidth = 1000;
    /// <summary>
    /// At a height of 700 a 1080 x 1920 picture is 700 * 1080 / 1920 = 393.75 wide, rounded to 394,
    /// which leaves a bar of 303 pixels on either side.
    /// </summary>
    public const int WindowHeight = 700;

    /// <summary>What the game logs once it draws the picture at the size the resized window shows it.</summary>
    public const string Resized = "The game picture is drawn at 394 x 700";

    private readonly Lazy<Picture> _picture;

    public ResizedWindowRun()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tessamoor-resize-" + Guid.NewGuid().ToString("N"));
        // Making the fixture starts no process. If Run throws, Lazy keeps the exception, so the
        // other tests fail with it at once instead of starting the game again.
        _picture = new Lazy<Picture>(Run);
    }

    public static string? Xdotool { get; } = File.Exists("/usr/bin/xdotool") ? "/usr/bin/xdotool" : null;

    public string DataFolder { get; }

    public string Log { get; private set; } = string.Empty;

    internal Picture Picture => _picture.Value;

    private Picture Run()
    {
        Directory.CreateDirectory(DataFolder);
        var shot = Path.Combine(DataFolder, "shot.png");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "tessamoor.dll"), "--showcase", "--screenshot", shot, "--frames", "600", "--data-dir", DataFolder })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Both streams are read from the start, since a child whose output pipe fills up would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitForWindow(process);
            Assert.True(window is not null, "The game's window never showed.");
            // The game may still set its own size just after the window shows; the resize is sent again until the
            // game reports the picture made for it (or the run ends and the checks below say what went wrong).
            var log = Path.Combine(DataFolder, "Player.log");
            for (var attempt = 0; attempt < 20 && !process.HasExited && !ReadShared(log).Contains(Resized, StringComparison.Ordinal); attempt++)
            {
                Xdo("windowsize", window!, $"{WindowWidth}", $"{WindowHeight}");
                // The wait doubles as the pause between attempts and ends early if the game exits;
                // twenty attempts make about ten seconds of pauses at most.
                process.WaitForExit(TimeSpan.FromMilliseconds(500));
            }
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "The program did not finish within two minutes.");
        }
        finally
        {
            // Disposing a Process does not end it, so a failed check or a timeout above would
            // otherwise leave the game running.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        var printed = output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult();
        Assert.True(process.ExitCode == 0, $"The program exited with {process.ExitCode}:\n{printed}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{printed}");
        Log = File.ReadAllText(Path.Combine(DataFolder, "Player.log"));
        return new Picture(SvgRasterizer.DecodePng(File.ReadAllBytes(shot)));
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
            return string.Empty;
        // The game may still have its log open for writing, so this reader has to allow other
        // writers; File.ReadAllText does not, and is used only after the exit.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Polls every tenth of a second for up to a minute. Null means that the time ran out or the
    /// process ended first, and the caller turns it into a failed check.
    /// </summary>
    private static string? WaitForWindow(Process process)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromMinutes(1) && !process.HasExited)
        {
            // The search prints one window id per line; no output means no window yet, and the
            // first id is taken if there are several.
            var found = Xdo("search", "--pid", $"{process.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
                return found[0].Trim();
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// Arguments go in one by one without a shell, so they need no quoting. The exit code is not
    /// looked at: callers judge by the returned text or by the game's log.
    /// </summary>
    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var xdo = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var text = xdo.StandardOutput.ReadToEnd();
        xdo.WaitForExit();
        return text;
    }

    public void Dispose()
    {
        // The folder is made only when the picture is, so it may not exist if the tests were
        // skipped.
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }
}

public sealed class ResizedWindowTests(ResizedWindowRun run) : IClassFixture<ResizedWindowRun>
{
    private Picture Picture => run.Picture;

    [ResizingFact]
    public void A_window_resized_while_running_has_its_picture_drawn_anew_at_the_size_it_shows()
    {
        // The image size is in window pixels, bars included. Reading Picture here also makes the
        // run happen, which the log check after it relies on.
        Assert.Equal((ResizedWindowRun.WindowWidth, ResizedWindowRun.WindowHeight), (Picture.Image.Width, Picture.Image.Height));
        Assert.Contains(ResizedWindowRun.Resized, run.Log, StringComparison.Ordinal);
        // The bars stay black and the picture fills the letterbox.
        Assert.True(Picture.Near(Color.Black, Picture.Image.GetPixel(150, 350)), "The bar left of the picture is not black.");
        // GetPixel takes window pixels, while At takes game pixels with y up and maps them into
        // the letterbox: x = 40 lies about 15 pixels right of the 303-pixel bar.
        Assert.True(Picture.Near(L.Background, Picture.At(40, 700), 0.12f), $"No picture where the letterbox puts it: {Picture.At(40, 700)}.");
    }

    [ResizingFact]
    public void In_the_resized_picture_masks_and_clips_still_cut_where_they_did()
    {
        var mask = L.PictureMask;
        var centre = Picture.At(mask.X + (mask.Width / 2), mask.Y + (mask.Height / 2));
        Assert.False(Picture.Near(L.Background, centre, 0.12f), $"Inside the mask the picture should show, found {centre}.");
        // This point is inside the picture's own rectangle, near its top left, but outside the
        // mask, so only masking can leave the background there.
        var corner = Picture.At(L.Picture.X + 12, L.Picture.YMax - 12);
        Assert.True(Picture.Near(L.Background, corner, 0.12f), $"The picture shows outside its mask: {corner}.");

        var clip = L.ParagraphClip;
        Assert.True(Picture.Count(clip, L.PanelText) > 40, "The paragraph shows no text inside its clip.");
        // The strip starts 4 above the button row and ends 4 below the clip: with the row's top at
        // 100 and the clip's bottom at 140 it runs from 104 to 136.
        var belowClip = new ScreenRect(clip.X, L.ButtonRow.YMax + 4, clip.Width, clip.Y - L.ButtonRow.YMax - 8);
        Assert.Equal(0, Picture.Count(belowClip, L.PanelText, 0.2f));
        var below = new ScreenRect(L.ListView.X, L.ListView.Y - 10, L.ListView.Width, 8);
        Assert.Equal(0, Picture.Count(below, L.ListItemFill, 0.08f));
    }
}
