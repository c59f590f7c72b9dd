using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>One screenshot of the game itself on a fresh data folder, made on first use.</summary>
public sealed class GameStartRun() : ScreenshotRun("start", (shot, folder) => ["--screenshot", shot, "--frames", "240", "--data-dir", Path.Combine(folder, "data")]);

public sealed class GameStartScreenshotTests(GameStartRun run) : IClassFixture<GameStartRun>
{
    // Game pixels, y up, as the start screen's agreement panel lays them out around the centre (540, 960).
    private static readonly Color Paper = new(0.98f, 0.93f, 0.84f, 1f);
    private static readonly Color RejectFill = new(0.55f, 0.67f, 0.58f, 1f);
    private static readonly Color AcceptFill = new(0.96f, 0.70f, 0.36f, 1f);

    private Picture Picture => run.Picture;

    private static void AssertColour(Color expected, Color actual, string where) =>
        Assert.True(Picture.Near(expected, actual, 0.12f), $"{where}: expected {expected}, found {actual}.");

    [DisplayFact]
    public void A_first_start_shows_the_agreement_on_its_paper_over_the_start_screen()
    {
        AssertColour(Paper, Picture.At(540, 900), "panel paper below the text");
        AssertColour(Paper, Picture.At(300, 1000), "panel paper, left");

        // Outside the panel the start screen's dark picture shows.
        var outside = Picture.At(60, 1500);
        Assert.False(Picture.Near(Paper, outside, 0.3f), $"outside the panel: found {outside}, the paper colour.");
        Assert.True(outside.R + outside.G + outside.B < 1.2f, $"outside the panel: expected the dark start picture, found {outside}.");
    }

    [DisplayFact]
    public void The_agreements_two_buttons_show_their_own_colours()
    {
        AssertColour(RejectFill, Picture.At(230, 530), "the reject button, left of its text");
        AssertColour(RejectFill, Picture.At(470, 530), "the reject button, right of its text");
        AssertColour(AcceptFill, Picture.At(610, 530), "the accept button, left of its text");
        AssertColour(AcceptFill, Picture.At(850, 530), "the accept button, right of its text");
    }
}
