using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// lv02 zoomed in to its largest zoom on the tower clock by wheel notches, shot as the game picture at its own size
/// (not the smaller window), so that the art's own pixels can be judged.
/// </summary>
public sealed class ZoomedLevelRun : IDisposable
{
    // Taps through the opening dialogue (as the level screenshot does), then wheel notches over the clock, far more
    // than the largest zoom needs; the last frames leave time for the zoomed art to be drawn.
    private const string Script = """
        20 tap 540 330
        60 tap 540 330
        100 tap 540 330
        140 tap 540 330
        180 tap 540 330
        220 tap 540 330
        260 tap 540 330
        380 wheel 662 1190 5
        390 wheel 662 1190 5
        400 wheel 662 1190 5
        410 wheel 662 1190 5
        """;

    private readonly Lazy<RgbaImage> _image;

    public ZoomedLevelRun()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tessamoor-zoom-" + Guid.NewGuid().ToString("N"));
        _image = new Lazy<RgbaImage>(() =>
        {
            Directory.CreateDirectory(DataFolder);
            var script = Path.Combine(DataFolder, "zoom.txt");
            File.WriteAllText(script, Script);
            var shot = Path.Combine(DataFolder, "shot.png");
            var (exitCode, output) = WindowRun.Run(
                "--level", "lv02", "--accept-agreement", "--script", script,
                "--screenshot", shot, "--screenshot-picture", "--frames", "520", "--data-dir", Path.Combine(DataFolder, "data"));
            Assert.True(exitCode == 0, $"The program exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
            return SvgRasterizer.DecodePng(File.ReadAllBytes(shot));
        });
    }

    public string DataFolder { get; }

    internal RgbaImage Image => _image.Value;

    public void Dispose()
    {
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }
}

public sealed class ZoomedArtScreenshotTests(ZoomedLevelRun run) : IClassFixture<ZoomedLevelRun>
{
    private static readonly Color ClockFace = new(0.93f, 0.91f, 0.84f, 1f);

    [DisplayFact]
    public void The_picture_is_shot_at_its_own_size_and_shows_the_clock_zoomed_in()
    {
        Assert.Equal((1080, 1920), (run.Image.Width, run.Image.Height));
        // At home the clock face is a small disc; zoomed in, it covers these points far from its home centre.
        foreach (var (x, y) in new[] { (740, 720), (600, 850) })
        {
            var found = run.Image.GetPixel(x, y);
            Assert.True(Picture.Near(ClockFace, found, 0.08f), $"Not the clock face at ({x}, {y}) of the zoomed picture: {found}.");
        }
    }

    [DisplayFact]
    public void Edges_in_the_zoomed_art_step_across_about_one_pixel_not_a_blurred_few()
    {
        // Along rows through the clock's rim and ticks: the strongest step between neighbours, as a share of the
        // contrast across the ten pixels around it. Art drawn for the zoom steps most of the way in one pixel; the
        // capped texture magnified 1.4 times spreads the same edge over two or three (about 0.6).
        var shares = new List<float>();
        for (var y = 560; y < 900; y += 2)
        {
            var (step, at) = (0f, 0);
            for (var x = 440; x < 760; x++)
            {
                var d = MathF.Abs(Lightness(x + 1, y) - Lightness(x, y));
                if (d > step)
                    (step, at) = (d, x);
            }
            float low = float.MaxValue, high = float.MinValue;
            for (var x = at - 4; x < at + 6; x++)
            {
                low = MathF.Min(low, Lightness(x, y));
                high = MathF.Max(high, Lightness(x, y));
            }
            if (high - low > 0.15f)
                shares.Add(step / (high - low));
        }
        Assert.True(shares.Count > 60, $"Only {shares.Count} rows cross an edge of the clock.");
        shares.Sort();
        var median = shares[shares.Count / 2];
        Assert.True(median > 0.7f, $"Edges step {median:0.00} of their contrast in one pixel: the zoomed art is blurred.");
    }

    private float Lightness(int x, int y)
    {
        var c = run.Image.GetPixel(x, y);
        return (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
    }
}
