using System.Numerics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Tests.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// The way back, in the game's window under a window manager with the X server's own key and button events: from a
/// level to the level selection, and from there to the start screen, by Esc and by the on-screen controls.
/// </summary>
public sealed class WayBackWindowTests
{
    // Game pixels, y up: the level's back control at the top left, the level selection's home button beside it.
    private static readonly Vector2 LevelBack = new(92f, 1828f);
    private static readonly Vector2 SelectionHome = new(94f, 1824f);

    // lv02's card on the level selection: the plain paper right of its thumbnail.
    private static readonly ScreenRect SecondCardPaper = new(720f, 800f, 220f, 200f);
    private static readonly Color CardPaper = new(0.85f, 0.82f, 0.76f, 1f);

    // lv02's first dialogue box across the bottom of the level.
    private static readonly Vector2 DialogueBox = new(540f, 330f);
    private static readonly Color DialoguePaper = new(0.92f, 0.88f, 0.79f, 1f);

    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Change = TimeSpan.FromSeconds(15);

    [ManagedDisplayFact]
    public void Esc_leads_from_a_level_to_the_level_selection_and_from_there_to_the_start_screen()
    {
        using var display = ManagedDisplay.Start();
        using var game = OpenLevel(display);

        display.XDoTool("key", "Escape");
        AssertOnLevelSelection(game, "Esc in the level");

        display.XDoTool("key", "Escape");
        AssertOnStartScreen(game, "Esc on the level selection");
    }

    [ManagedDisplayFact]
    public void The_back_control_leads_from_a_level_to_the_level_selection_and_its_home_button_to_the_start_screen()
    {
        using var display = ManagedDisplay.Start();
        using var game = OpenLevel(display);

        Click(display, game, LevelBack);
        AssertOnLevelSelection(game, "The level's back control");

        Click(display, game, SelectionHome);
        AssertOnStartScreen(game, "The level selection's home button");
    }

    private static GameWindow OpenLevel(ManagedDisplay display)
    {
        var game = GameWindow.Start(display, "--accept-agreement", "--level", "lv02");
        Assert.True(game.WaitForPicture(p => Picture.Near(DialoguePaper, p.At(DialogueBox.X, DialogueBox.Y), 0.06f), StartUp),
            $"lv02 never showed its first dialogue.\n{game.Transcript()}");
        Assert.True(CardShare(game.Look()) < 0.3f, "The level looked like the level selection before anything was pressed.");
        return game;
    }

    private static void AssertOnLevelSelection(GameWindow game, string what)
    {
        Assert.True(game.WaitForLog("Leaving level lv02 for the level selection.", Change), $"{what} did not leave the level.\n{game.Transcript()}");
        Assert.True(game.WaitForPicture(p => CardShare(p) > 0.8f, Change),
            $"{what} did not show the level selection (lv02's card paper covers {CardShare(game.Look()):P0} of its place).\n{game.Transcript()}");
    }

    private static void AssertOnStartScreen(GameWindow game, string what)
    {
        Assert.True(game.WaitForLog("Back from the level selection to the start screen.", Change), $"{what} did not go back to the start screen.\n{game.Transcript()}");
        Assert.True(game.WaitForPicture(p => CardShare(p) < 0.2f, Change),
            $"{what} left the level selection on screen ({CardShare(game.Look()):P0} card paper).\n{game.Transcript()}");
    }

    private static void Click(ManagedDisplay display, GameWindow game, Vector2 at)
    {
        var (x, y) = game.ScreenOf(at);
        display.XDoTool("mousemove", "--sync", Text(x), Text(y));
        Thread.Sleep(300);
        display.XDoTool("click", "1");
    }

    private static float CardShare(Picture picture) =>
        picture.Count(SecondCardPaper, CardPaper, 0.06f) / (float)Math.Max(1, picture.Count(SecondCardPaper, Color.White, 1f));

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
