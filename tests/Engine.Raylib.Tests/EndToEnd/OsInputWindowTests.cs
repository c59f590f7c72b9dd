using System.Numerics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Tests.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// The game in its window under a window manager, driven by the X server's own events (xdotool) the way a hand on a
/// mouse, touchpad or keyboard sends them, and judged by what the screen then shows.
/// </summary>
public sealed class OsInputWindowTests
{
    // Game pixels, y up: the start screen's gear at the top right, and the settings panel's paper about the centre.
    private static readonly Vector2 Gear = new(980f, 1822f);
    private static readonly ScreenRect SettingsPaper = new(330f, 830f, 420f, 330f);
    private static readonly Color Paper = new(0.98f, 0.93f, 0.84f, 1f);

    // lv02: its first dialogue's box across the bottom, and the clock on its tower.
    private static readonly Vector2 DialogueBox = new(540f, 330f);
    private static readonly Color DialoguePaper = new(0.92f, 0.88f, 0.79f, 1f);
    private static readonly Vector2 TowerClock = new(667f, 1170f);

    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(60);

    [ManagedDisplayFact]
    public void A_quick_click_on_the_gear_opens_the_settings_panel()
    {
        using var display = ManagedDisplay.Start();
        using var game = GameWindow.Start(display, "--accept-agreement");
        Assert.True(game.WaitForLog("SceneInfoManager initialize done", StartUp), game.Transcript());
        Thread.Sleep(1500);
        Assert.True(PaperShare(game.Look()) < 0.05f, "The settings panel showed before the click.");

        // The pointer rests on the gear first, as a hand's does; then press and release reach the server together.
        var (x, y) = game.ScreenOf(Gear);
        display.XDoTool("mousemove", "--sync", Text(x), Text(y));
        Thread.Sleep(500);
        display.XDoTool("click", "1");

        Assert.True(game.WaitForPicture(p => PaperShare(p) > 0.6f, TimeSpan.FromSeconds(10)),
            $"A quick click on the gear did not open the settings panel (paper covers {PaperShare(game.Look()):P0} of its place).\n{game.Transcript()}");
    }

    [ManagedDisplayFact]
    public void A_quick_key_tap_of_F11_or_Alt_Enter_switches_to_the_whole_screen_and_back()
    {
        using var display = ManagedDisplay.Start();
        using var game = GameWindow.Start(display, "--accept-agreement");
        Assert.True(game.WaitForLog("SceneInfoManager initialize done", StartUp), game.Transcript());
        var windowed = Settled(game);
        Assert.True(windowed.Width < 1280 && windowed.Height < 1024, $"The window opened at {windowed}, already the whole screen.");

        foreach (var chord in new[] { "F11", "alt+Return" })
        {
            // xdotool key sends each key's press and release in one go, between two of the window's frames.
            display.XDoTool("key", chord);
            Assert.True(WaitFor(() => game.Client() is { X: 0, Y: 0, Width: 1280, Height: 1024 }), $"{chord} did not fill the screen: {game.Client()}.");
            display.XDoTool("key", chord);
            Assert.True(WaitFor(() => game.Client() is var now && now.Width == windowed.Width && now.Height == windowed.Height), $"{chord} again did not bring the window back to {windowed}: {game.Client()}.");
        }
    }

    [ManagedDisplayFact]
    public void A_wheel_notch_over_a_spot_of_the_picture_zooms_about_that_spot()
    {
        using var display = ManagedDisplay.Start();
        using var game = GameWindow.Start(display, "--accept-agreement", "--level", "lv02");
        Assert.True(game.WaitForPicture(DialogueShown, StartUp), $"lv02's first dialogue never showed.\n{game.Transcript()}");

        // Quick clicks on the dialogue box type out and close its lines; the picture then takes the wheel.
        var (boxX, boxY) = game.ScreenOf(DialogueBox);
        display.XDoTool("mousemove", "--sync", Text(boxX), Text(boxY));
        for (var i = 0; i < 12 && DialogueShown(game.Look()); i++)
        {
            display.XDoTool("click", "1");
            Thread.Sleep(700);
        }
        Assert.False(DialogueShown(game.Look()), "Quick clicks on the dialogue did not close it.");

        var (x, y) = game.ScreenOf(TowerClock);
        display.XDoTool("mousemove", "--sync", Text(x), Text(y));
        Thread.Sleep(1500);
        var before = game.Look();
        display.XDoTool("click", "4");
        Thread.Sleep(1500);
        var after = game.Look();

        var client = game.Client();
        var pointer = new Vector2(x - client.X, y - client.Y);
        var (centre, scale, error, unzoomedError) = ZoomFit.Find(before.Image, after.Image, pointer);
        Assert.True(scale > 1.04f, $"A wheel notch did not zoom in (best fit: {scale:0.00}x about {centre}).\n{game.Transcript()}");
        Assert.True(error < unzoomedError / 2f, $"The picture did not change as a zoom does (fit error {error:0.000}, unmoved {unzoomedError:0.000}).");
        Assert.True(Vector2.Distance(centre, pointer) <= 4f, $"The zoom went about {centre}, not the pointer at {pointer} ({scale:0.00}x).");
    }

    private static bool DialogueShown(Picture picture) => Picture.Near(DialoguePaper, picture.At(DialogueBox.X, DialogueBox.Y), 0.06f);

    private static float PaperShare(Picture picture) =>
        picture.Count(SettingsPaper, Paper, 0.08f) / (float)CountAll(picture, SettingsPaper);

    private static int CountAll(Picture picture, ScreenRect rect) => Math.Max(1, picture.Count(rect, Color.White, 1f));

    // The window takes its size after it maps (fitted to the screen, placed by the window manager): read it once it has
    // stayed the same for a second, which a loaded machine's slow window manager needs.
    private static (int X, int Y, int Width, int Height) Settled(GameWindow game)
    {
        var last = game.Client();
        var still = 0;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (still < 5 && waited.Elapsed < WindowManagerBound)
        {
            Thread.Sleep(200);
            var now = game.Client();
            still = now == last ? still + 1 : 0;
            last = now;
        }
        return last;
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < WindowManagerBound)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    // How long the window manager may take to place or resize the window on a loaded machine.
    private static readonly TimeSpan WindowManagerBound = TimeSpan.FromSeconds(30);

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
