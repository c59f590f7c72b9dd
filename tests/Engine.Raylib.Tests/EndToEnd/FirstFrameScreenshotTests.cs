using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>The window's very first picture, on a fresh data folder whose raster cache is empty.</summary>
public sealed class FirstFrameRun() : ScreenshotRun("first-frame", (shot, folder) => ["--screenshot", shot, "--frames", "1", "--data-dir", Path.Combine(folder, "data")]);

public sealed class FirstFrameScreenshotTests(FirstFrameRun run) : IClassFixture<FirstFrameRun>
{
    [DisplayFact]
    public void The_first_frame_shows_the_start_screens_background_not_a_black_picture()
    {
        var picture = run.Picture;
        var whole = new ScreenRect(0f, 0f, 1080f, 1920f);
        var black = picture.Count(whole, Color.Black, 0.05f);
        var pixels = picture.Image.Width * picture.Image.Height;
        Assert.True(black < pixels / 50, $"{black} of {pixels} pixels of the first frame are black.");

        // Beside the panels the start screen may already show over it, where the art is smooth, the first frame matches the art drawn straight from its SVG.
        var root = ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder.");
        var art = new Picture(SvgRasterizer.Rasterize(File.ReadAllBytes(Path.Combine(root, "Assets/UI/bg-start.svg")), 0.5f));
        foreach (var (x, y) in new[] { (60f, 1850f), (1020f, 1750f), (60f, 1500f), (1020f, 1300f), (540f, 1700f) })
        {
            var expected = art.At(x, y);
            var found = picture.At(x, y);
            Assert.True(Picture.Near(expected, found, 0.12f), $"At ({x}, {y}) the first frame shows {found}, the start art {expected}.");
        }
    }
}
