/*
 * Drives EngineTextures frame by frame in a real window, with a content folder and raster cache
 * made for the test. A frame is one BeginFrame followed by Get calls; Get gives null until a
 * raster is ready, and Waiting tells whether the frame lacks art that is still to come. The tests
 * poll until Drawing falls to zero, then check a last frame for the settled result. One follows
 * good art from request to destruction, the other art that fails to load.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

/// <summary>
/// SVG art reaches the device from a worker: the frame that first asks waits with nothing drawn, the art comes at the
/// size it is shown (not its design size times the zoom cap), a quick small raster of large art comes first, and the
/// device texture goes when the art is destroyed.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class SvgTextureLoadingTests : IDisposable
{
    /// <summary>
    /// At the 0.25 scale the tests ask for, this 1000 by 2000 design becomes 250 by 500.
    /// </summary>
    private const string Art = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1000" height="2000">
          <rect width="1000" height="1000" fill="#ff0000"/><rect y="1000" width="1000" height="1000" fill="#0000ff"/>
        </svg>
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-svg-loading-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [InProcessDisplayFact]
    public void Art_comes_from_a_worker_at_the_size_shown_a_quick_raster_first_and_goes_when_destroyed()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        File.WriteAllText(Path.Combine(_folder, "content", "tall.svg"), Art);
        using var window = new PictureWindow(64, 64);
        var textures = new EngineTextures(window.Renderer, new SvgRasterCache(Path.Combine(_folder, "cache")), Path.Combine(_folder, "content"));
        var texture = new Texture("tall.svg", 1000, 2000);

        textures.BeginFrame();
        Assert.Null(textures.Get(texture, 0.25f));
        Assert.True(textures.Waiting, "A frame asking for art still being drawn must wait.");

        var sizes = new List<(int Width, int Height)>();
        // The deadline keeps a stuck worker from hanging the run; the assertions after the loop
        // then fail instead.
        var patience = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (textures.Drawing > 0 && DateTime.UtcNow < patience)
        {
            textures.BeginFrame();
            // Only a change of size is recorded, so many frames showing one raster add one entry.
            // The empty check comes first because sizes[^1] would throw on an empty list.
            if (textures.Get(texture, 0.25f) is { } device && (sizes.Count == 0 || sizes[^1] != (device.Width, device.Height)))
                sizes.Add((device.Width, device.Height));
            Thread.Sleep(5);
        }
        textures.BeginFrame();
        var full = textures.Get(texture, 0.25f);
        Assert.NotNull(full);
        Assert.False(textures.Waiting);
        // A quarter of the design size, as shown; never the design size times the zoom cap (2048 x 4096).
        Assert.Equal((250, 500), (full.Width, full.Height));
        // One size is accepted as well as two, since the full raster may replace the quick one
        // before any polled frame sees it.
        Assert.True(sizes.Count is 1 or 2 && sizes[^1] == (250, 500), $"Rasters seen: {string.Join(", ", sizes)}");
        if (sizes.Count == 2)
            Assert.True(sizes[0].Width < 250, $"The first raster {sizes[0]} was not the quick small one.");
        Assert.Equal(1, textures.SvgTexturesHeld);

        EngineObject.DestroyImmediate(texture);
        // The release is checked only after a new frame has begun; full still refers to the device
        // texture, so its disposed state can be read.
        textures.BeginFrame();
        Assert.True(full.IsDisposed, "The art's device texture outlived the art.");
        Assert.Equal(0, textures.SvgTexturesHeld);
    }

    [InProcessDisplayFact]
    public void Art_that_cannot_be_read_is_reported_and_does_not_hold_the_frames()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        // An unclosed tag is not well-formed XML, so this file exists but cannot be parsed, while
        // missing.svg is never written: two different ways to fail.
        File.WriteAllText(Path.Combine(_folder, "content", "broken.svg"), "<svg");
        using var window = new PictureWindow(64, 64);
        var textures = new EngineTextures(window.Renderer, new SvgRasterCache(Path.Combine(_folder, "cache")), Path.Combine(_folder, "content"));
        var broken = new Texture("broken.svg", 10, 10);
        var missing = new Texture("missing.svg", 10, 10);

        textures.BeginFrame();
        Assert.Null(textures.Get(broken));
        Assert.Null(textures.Get(missing));
        var patience = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (textures.Drawing > 0 && DateTime.UtcNow < patience)
        {
            Thread.Sleep(5);
            textures.BeginFrame();
        }
        // Both textures are asked for again in a fresh frame, so the Waiting check below covers
        // requests made after the failures.
        textures.BeginFrame();
        Assert.Null(textures.Get(broken));
        Assert.Null(textures.Get(missing));
        Assert.False(textures.Waiting, "Art that will never come must not hold the frames.");
    }
}
