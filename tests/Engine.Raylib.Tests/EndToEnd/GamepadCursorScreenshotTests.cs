using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// A gamepad's left stick held over the start screen's agreement: the window draws the pad's cursor where the stick
/// took it, away from the resting mouse.
/// </summary>
public sealed class GamepadCursorRun() : ScreenshotRun("pad-cursor", (shot, folder) =>
{
    var script = Path.Combine(folder, "pad.txt");
    // 30 frames at a 0.6 tilt: (0.6 - 0.25) / 0.75 squared of 1100 pixels a second, for half a second, is 120 pixels.
    File.WriteAllText(script, "1 move 540 960\n10 stick 0.6 0 30\n");
    return ["--screenshot", shot, "--frames", "60", "--script", script, "--data-dir", Path.Combine(folder, "data")];
});

public sealed class GamepadCursorScreenshotTests(GamepadCursorRun run) : IClassFixture<GamepadCursorRun>
{
    private static readonly Color Ink = new(60 / 255f, 40 / 255f, 80 / 255f, 1f);
    private static readonly Color Paper = new(0.98f, 0.93f, 0.84f, 1f);

    [DisplayFact]
    public void The_pad_cursor_is_drawn_where_the_stick_took_it_and_not_where_the_mouse_rests()
    {
        var picture = run.Picture;
        Assert.True(Picture.Near(Ink, picture.At(660f, 960f), 0.15f), $"No cursor at the stick's end: found {picture.At(660f, 960f)}.\n{run.Output}");
        Assert.True(Picture.Near(Ink, picture.At(660f + 25f, 960f), 0.2f), $"No ring about the cursor: found {picture.At(685f, 960f)}.");
        Assert.True(Picture.Near(Paper, picture.At(540f, 960f), 0.1f), $"Something is drawn where the mouse rests: {picture.At(540f, 960f)}.");
    }
}
