/*
 * Checks that SVG art is rasterized at the requested scale, stored as PNG files in a folder and
 * read back from there later. Tests tell a fresh raster from a cached one by the counters, which
 * belong to each cache instance, while the folder is what instances share. Making a second cache
 * on the same folder therefore stands for a second start of the program.
 */
using System.Text;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.Vector;

public sealed class SvgRasterCacheTests : IDisposable
{
    /// <summary>
    /// Art of 40 by 20 units: the left half opaque red, the right half blue at half opacity.
    /// </summary>
    private const string HalfRedHalfBlue = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="20" height="20" fill="#ff0000"/>
          <rect x="20" y="0" width="20" height="20" fill="#0000ff" fill-opacity="0.5"/>
        </svg>
        """;

    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test gets an empty cache folder
    /// of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessamoor-raster-" + Guid.NewGuid().ToString("N"));

    private static byte[] Bytes(string svg) => Encoding.UTF8.GetBytes(svg);

    [Fact]
    public void Art_is_rasterized_at_the_scale_asked_with_its_colours_and_straight_alpha()
    {
        var image = new SvgRasterCache(_folder).Load(Bytes(HalfRedHalfBlue), 3f);

        // At scale 3 the 40 by 20 art becomes 120 by 60 pixels. Pixel (30, 30) is art point (10,
        // 10) in the red half, and (90, 30) is (30, 10) in the blue half.
        Assert.Equal(120, image.Width);
        Assert.Equal(60, image.Height);
        var red = image.GetPixel(30, 30);
        Assert.Equal((1f, 0f, 0f, 1f), (red.R, red.G, red.B, red.A));
        var blue = image.GetPixel(90, 30);
        Assert.Equal(0f, blue.R, 2);
        // Blue stays at 1 although alpha is one half; with premultiplied alpha it would read about
        // 0.5.
        Assert.Equal(1f, blue.B, 2);
        // One decimal is enough here, since 8 bits cannot hold 0.5 exactly: 127/255 is 0.498 and
        // 128/255 is 0.502.
        Assert.Equal(0.5f, blue.A, 1);
    }

    [Fact]
    public void A_second_start_reads_the_cached_png_instead_of_rasterizing_again()
    {
        var first = new SvgRasterCache(_folder);
        var drawn = first.Load(Bytes(HalfRedHalfBlue), 3f);

        // A new instance holds nothing in memory from the first, so a hit here has to come from
        // the folder.
        var second = new SvgRasterCache(_folder);
        var cached = second.Load(Bytes(HalfRedHalfBlue), 3f);

        Assert.Equal(1, first.RasterizedCount);
        Assert.Equal(0, second.RasterizedCount);
        Assert.Equal(1, second.CacheHitCount);
        Assert.Equal(drawn.Pixels, cached.Pixels);
    }

    [Fact]
    public void Changed_art_or_another_scale_is_rasterized_anew()
    {
        var cache = new SvgRasterCache(_folder);
        cache.Load(Bytes(HalfRedHalfBlue), 3f);

        var recoloured = cache.Load(Bytes(HalfRedHalfBlue.Replace("#ff0000", "#00ff00", StringComparison.Ordinal)), 3f);
        var larger = cache.Load(Bytes(HalfRedHalfBlue), 4f);

        // The original, the recoloured art and the larger scale each count as one raster. Each
        // also keeps its own file, as the file count below shows.
        Assert.Equal(3, cache.RasterizedCount);
        Assert.Equal(1f, recoloured.GetPixel(30, 30).G, 2);
        Assert.Equal(160, larger.Width);
        Assert.Equal(3, Directory.GetFiles(_folder, "*.png").Length);
    }

    [Fact]
    public void A_damaged_cache_file_is_replaced_by_a_fresh_raster()
    {
        var svg = Bytes(HalfRedHalfBlue);
        new SvgRasterCache(_folder).Load(svg, 3f);
        // Three bytes are shorter than a PNG signature, so decoding cannot succeed. Key must get
        // the same bytes and scale as Load to name the same file.
        File.WriteAllBytes(Path.Combine(_folder, SvgRasterCache.Key(svg, 3f) + ".png"), [1, 2, 3]);

        var cache = new SvgRasterCache(_folder);
        var image = cache.Load(svg, 3f);

        // The counter belongs to the new instance, so 1 means the damaged file was not taken as a
        // hit.
        Assert.Equal(1, cache.RasterizedCount);
        Assert.Equal(1f, image.GetPixel(30, 30).R, 2);
    }

    [Fact]
    public void Huge_art_is_capped_so_no_texture_side_exceeds_the_limit()
    {
        // At scale 3 this would be 9000 by 4500 pixels. The cap must shrink both sides together,
        // which keeps the 2 to 1 shape.
        var svg = Bytes("""<svg xmlns="http://www.w3.org/2000/svg" width="3000" height="1500"><rect width="3000" height="1500" fill="#123456"/></svg>""");

        var image = new SvgRasterCache(_folder).Load(svg, 3f);

        Assert.Equal(SvgRasterCache.MaxSide, image.Width);
        Assert.Equal(SvgRasterCache.MaxSide / 2, image.Height);
    }

    [Fact]
    public void A_file_that_is_not_svg_is_reported_by_name()
    {
        var ex = Assert.Throws<InvalidDataException>(() => new SvgRasterCache(_folder).Load(Bytes("hello"), 3f, "broken.svg"));

        Assert.Contains("broken.svg", ex.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A test may end without the folder having been created, and deleting a missing folder
        // throws.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
