using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// One screenshot of lv02 in play: opened from the command line, its first dialogue tapped through by a script of
/// mouse taps, then the first question's phase with the bar, the tip button and the error counter over the picture.
/// </summary>
public sealed class LevelInPlayRun : IDisposable
{
    // Game pixels, y up. The dialogue box lies across the bottom of the screen; seven taps on it finish the
    // three lines (each tap completes the typing or moves on), and the question phase begins.
    private const string Script = """
        20 tap 540 330
        60 tap 540 330
        100 tap 540 330
        140 tap 540 330
        180 tap 540 330
        220 tap 540 330
        260 tap 540 330
        """;

    private readonly Lazy<Picture> _picture;

    public LevelInPlayRun()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tessamoor-level-" + Guid.NewGuid().ToString("N"));
        _picture = new Lazy<Picture>(() =>
        {
            Directory.CreateDirectory(DataFolder);
            var script = Path.Combine(DataFolder, "taps.txt");
            File.WriteAllText(script, Script);
            var shot = Path.Combine(DataFolder, "shot.png");
            var (exitCode, output) = WindowRun.Run(
                "--level", "lv02", "--accept-agreement", "--script", script,
                "--screenshot", shot, "--frames", "400", "--data-dir", Path.Combine(DataFolder, "data"));
            Assert.True(exitCode == 0, $"The program exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
            return new Picture(SvgRasterizer.DecodePng(File.ReadAllBytes(shot)));
        });
    }

    public string DataFolder { get; }

    internal Picture Picture => _picture.Value;

    public void Dispose()
    {
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }
}

public sealed class LevelScreenshotTests(LevelInPlayRun run) : IClassFixture<LevelInPlayRun>
{
    // Colours of lv02's art and of the level UI, as authored.
    private static readonly Color ClockFace = new(0.93f, 0.91f, 0.84f, 1f);
    private static readonly Color TowerStone = new(0.58f, 0.58f, 0.57f, 1f);
    private static readonly Color Sky = new(0.94f, 0.95f, 0.89f, 1f);
    private static readonly Color TextWhite = new(1f, 1f, 1f, 1f);
    private static readonly Color TitleGold = new(1f, 0.82f, 0.48f, 1f);
    private static readonly Color TipOrange = new(0.95f, 0.72f, 0.38f, 1f);
    private static readonly Color CounterRed = new(0.72f, 0.28f, 0.25f, 1f);

    private Picture Picture => run.Picture;

    private void AssertNear(Color expected, float x, float y, string what, float tolerance = 0.12f)
    {
        var found = Picture.At(x, y);
        Assert.True(Picture.Near(expected, found, tolerance), $"{what} at ({x}, {y}): expected {expected}, found {found}.");
    }

    [DisplayFact]
    public void The_level_picture_fills_its_window_once_the_dialogue_is_gone()
    {
        AssertNear(ClockFace, 662, 1190, "the tower clock's face");
        AssertNear(TowerStone, 700, 1000, "the tower's stones", 0.16f);
        AssertNear(Sky, 300, 1450, "the misty sky left of the tower", 0.16f);

        // Where the dialogue box stood, the cobbled square shows again: no cream paper of the box is left.
        var dialoguePaper = new Color(0.98f, 0.95f, 0.89f, 1f);
        Assert.True(Picture.Count(new ScreenRect(400, 260, 300, 120), dialoguePaper, 0.04f) < 200, "The dialogue box is still on screen.");
    }

    [DisplayFact]
    public void The_top_bar_shows_the_question_number_and_its_text()
    {
        // The bar's title line ("第1题") in gold and the question in white, each on the bar's dark panel.
        var title = Picture.Count(new ScreenRect(440, 1720, 200, 40), TitleGold, 0.15f);
        var question = Picture.Count(new ScreenRect(200, 1630, 680, 70), TextWhite, 0.12f);
        Assert.True(title > 20, $"Only {title} gold pixels in the bar's title line.");
        Assert.True(question > 150, $"Only {question} white pixels in the bar's question line.");

        var panel = Picture.At(160, 1665);
        Assert.True(panel.R + panel.G + panel.B < 1.2f, $"The bar behind the question is not the dark panel: {panel}.");
    }

    [DisplayFact]
    public void The_tip_button_and_the_error_counter_stand_at_the_pictures_bottom_corners()
    {
        AssertNear(TipOrange, 915, 140, "the tip button, left of its bulb");
        AssertNear(TipOrange, 1030, 140, "the tip button, right of its bulb");
        AssertNear(CounterRed, 80, 140, "the error counter, left of its number");
        AssertNear(CounterRed, 140, 120, "the error counter, right of its number");

        // Both stand over the picture's corners, not over its middle: the picture shows between them.
        var between = Picture.At(540, 140);
        Assert.False(Picture.Near(TipOrange, between, 0.2f) || Picture.Near(CounterRed, between, 0.2f), $"Between the buttons: {between}.");
    }
}
