using System.Numerics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Tests.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// Taps that count where the player tapped, in the game's window under a window manager with the X server's own
/// button and wheel events: what is drawn on top takes the tap, the tap that ends a dialogue stays there, a tap made
/// just after a find is not lost, and the wheel over an open panel leaves the picture alone. Wrong and right taps are
/// read from the analytics events the game writes as they happen.
/// </summary>
public sealed class TapsOnTopWindowTests
{
    // Game pixels, y up, of lv02 at home zoom: its first dialogue's box, the question banner under the top bar, the
    // answer of question 1 (the bell-tower's door) and the first answer of question 2, the settings gear.
    private static readonly Vector2 DialogueBox = new(540f, 330f);
    private static readonly Vector2 DialogueTap = new(350f, 260f);
    private static readonly Color DialoguePaper = new(0.92f, 0.88f, 0.79f, 1f);
    private static readonly Vector2 Banner = new(540f, 1690f);
    private static readonly Vector2 FirstAnswer = new(510f, 340f);
    private static readonly Vector2 SecondAnswer = new(236f, 393f);
    private static readonly Vector2 Gear = new(988f, 1828f);
    private static readonly Vector2 TowerClock = new(667f, 1170f);

    // The picture beside the settings panel, seen through its dimmed backdrop: what a zoom behind it would move.
    private static readonly ScreenRect PictureEdge = new(120f, 300f, 110f, 900f);

    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(60);

    [ManagedDisplayFact]
    public void The_tap_that_ends_the_dialogue_and_a_tap_on_the_question_banner_count_no_wrong_tap_and_a_tap_right_after_a_find_counts()
    {
        using var display = ManagedDisplay.Start();
        using var game = GameWindow.Start(display, "--accept-agreement", "--level", "lv02");
        CloseDialogue(display, game);
        Thread.Sleep(2500);
        Assert.Equal(0, Count(game, "KVRM_Level_ClickWrong"));

        Click(display, game, Banner);
        Thread.Sleep(2500);
        Assert.True(Count(game, "KVRM_Level_ClickWrong") == 0, $"A tap on the question banner counted as a wrong tap.\n{game.Transcript()}");

        Click(display, game, FirstAnswer);
        Assert.True(WaitFor(() => Count(game, "KVRM_Level_ClickRight") == 1), $"The first answer was not found.\n{game.Transcript()}");
        Thread.Sleep(300);
        Click(display, game, SecondAnswer);
        Assert.True(WaitFor(() => Count(game, "KVRM_Level_ClickRight") == 2),
            $"A tap made 0.3 s after a find was lost ({Count(game, "KVRM_Level_ClickRight")} right taps).\n{game.Transcript()}");
        Assert.Equal(0, Count(game, "KVRM_Level_ClickWrong"));
    }

    [ManagedDisplayFact]
    public void The_wheel_over_the_open_settings_panel_leaves_the_pictures_zoom_alone()
    {
        using var display = ManagedDisplay.Start();
        using var game = GameWindow.Start(display, "--accept-agreement", "--level", "lv02");
        CloseDialogue(display, game);
        Thread.Sleep(1500);
        Click(display, game, Gear);
        Thread.Sleep(1500);
        var before = game.Look();
        var (x, y) = game.ScreenOf(TowerClock);
        display.XDoTool("mousemove", "--sync", Text(x), Text(y));
        Thread.Sleep(300);
        for (var i = 0; i < 3; i++)
        {
            display.XDoTool("click", "4");
            Thread.Sleep(200);
        }

        Thread.Sleep(1000);
        var during = game.Look();
        Assert.True(Same(before, during, PictureEdge) > 0.95f, $"The picture beside the settings panel changed under the wheel ({Same(before, during, PictureEdge):P0} alike).");
    }

    private static void CloseDialogue(ManagedDisplay display, GameWindow game)
    {
        Assert.True(game.WaitForPicture(DialogueShown, StartUp), $"lv02's first dialogue never showed.\n{game.Transcript()}");
        for (var i = 0; i < 16 && DialogueShown(game.Look()); i++)
        {
            Click(display, game, DialogueTap);
            Thread.Sleep(700);
        }

        Assert.False(DialogueShown(game.Look()), "Clicks on the dialogue did not close it.");
    }

    private static bool DialogueShown(Picture picture) => Picture.Near(DialoguePaper, picture.At(DialogueBox.X, DialogueBox.Y), 0.06f);

    private static float Same(Picture a, Picture b, ScreenRect rect)
    {
        var same = 0;
        var all = 0;
        for (var gx = rect.X; gx < rect.X + rect.Width; gx += 10f)
        {
            for (var gy = rect.Y; gy < rect.Y + rect.Height; gy += 10f)
            {
                all++;
                if (Picture.Near(a.At(gx, gy), b.At(gx, gy), 0.04f))
                    same++;
            }
        }
        return same / (float)Math.Max(1, all);
    }

    private static int Count(GameWindow game, string eventName)
    {
        var file = Path.Combine(game.DataFolder, "analytics.jsonl");
        if (!File.Exists(file))
            return 0;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var quoted = $"\"event\":\"{eventName}\"";
        return reader.ReadToEnd().Split('\n').Count(l => l.Contains(quoted, StringComparison.Ordinal));
    }

    private static void Click(ManagedDisplay display, GameWindow game, Vector2 at)
    {
        var (x, y) = game.ScreenOf(at);
        display.XDoTool("mousemove", "--sync", Text(x), Text(y));
        Thread.Sleep(150);
        display.XDoTool("click", "1");
    }

    private static bool WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 60; i++)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
