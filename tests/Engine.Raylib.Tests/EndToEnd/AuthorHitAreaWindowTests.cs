using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Tests.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>The author loop's hit-area view in the real window, toggled by the X server's own F2 key events.</summary>
public sealed class AuthorHitAreaWindowTests
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(60);

    // Game pixels, y up: the strip across the top where the view names what is under the pointer.
    private static readonly ScreenRect ReadoutStrip = new(0f, 1880f, 1080f, 36f);

    // lv02 on screen: its first dialogue's box across the bottom.
    private static readonly Color DialoguePaper = new(0.92f, 0.88f, 0.79f, 1f);

    [ManagedDisplayFact]
    public void F2_in_the_author_loop_shows_the_hit_area_view_and_F2_again_hides_it()
    {
        using var display = ManagedDisplay.Start();
        using var game = GameWindow.Start(display, "--accept-agreement", "--level", "lv02", "--watch");
        Assert.True(game.WaitForLog("Watching the sources of lv02", StartUp), game.Transcript());
        Assert.True(game.WaitForPicture(p => Picture.Near(DialoguePaper, p.At(540f, 330f), 0.06f), StartUp), $"lv02's first dialogue never showed.\n{game.Transcript()}");

        // Once the entry's fade is over the strip holds still.
        var before = game.Look();
        for (var i = 0; i < 20 && Changed(before, game.Look()) > 0.02f; i++)
        {
            Thread.Sleep(500);
            before = game.Look();
        }

        display.XDoTool("key", "F2");
        Assert.True(game.WaitForPicture(p => Changed(before, p) > 0.3f, TimeSpan.FromSeconds(10)),
            $"F2 did not lay the hit-area view's readout across the top ({Changed(before, game.Look()):P0} of the strip changed).\n{game.Transcript()}");

        display.XDoTool("key", "F2");
        Assert.True(game.WaitForPicture(p => Changed(before, p) < 0.1f, TimeSpan.FromSeconds(10)),
            $"F2 again did not take the view away ({Changed(before, game.Look()):P0} of the strip still differs).\n{game.Transcript()}");
    }

    /// <summary>The share of points across the top strip whose colour differs between the two pictures.</summary>
    private static float Changed(Picture a, Picture b)
    {
        var (changed, all) = (0, 0);
        for (var x = ReadoutStrip.X + 8f; x < ReadoutStrip.XMax; x += 16f)
        {
            for (var y = ReadoutStrip.Y + 4f; y < ReadoutStrip.YMax; y += 8f)
            {
                all++;
                if (!Picture.Near(a.At(x, y), b.At(x, y), 0.08f))
                {
                    changed++;
                }
            }
        }

        return changed / (float)all;
    }
}
