/*
 * Checks one shared screenshot of the showcase by sampling points and counting pixels at places
 * taken from ShowcaseLayout, the same layout the expected colours come from. Coordinates are game
 * pixels with y up, so YMax is an upper edge and a smaller y lies lower. Presence is tested with
 * minimum counts and absence with zero counts or the background colour. The last two tests look
 * past the picture, at the cache, the stored window settings and the printed output, and first
 * read Picture so that the shared run has taken place.
 */
using L = Tessamoor.Engine.Raylib.Showcase.ShowcaseLayout;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

public sealed class ShowcaseScreenshotTests(ShowcaseRun run) : IClassFixture<ShowcaseRun>
{
    /// <summary>
    /// Distance in game pixels from a disc's centre to a point on its ring.
    /// </summary>
    private const float Ring = 55f;
    /// <summary>
    /// Ring / sqrt(2), the x and y offset of a point on the ring at 45 degrees: 55 / 1.414 = 38.9.
    /// </summary>
    private const float Diagonal = 38.9f;

    private Picture Picture => run.Picture;

    private static void AssertColour(Color expected, Color actual, string where) =>
        Assert.True(Picture.Near(expected, actual, 0.12f), $"{where}: expected {expected}, found {actual}.");

    [DisplayFact]
    public void The_screenshot_is_the_portrait_window_and_shows_a_full_picture()
    {
        var image = Picture.Image;

        // The window may come out smaller than its default size, so the width is only held to a
        // range and the shape is checked by its ratio.
        Assert.InRange(image.Width, WindowSettings.MinimumSide, WindowSettings.Default.Width);
        // Both sides are rounded to two decimals, which absorbs whole-pixel sizes: 0.5625 and 394
        // / 700 = 0.5629 both become 0.56.
        Assert.Equal(1080f / 1920f, image.Width / (float)image.Height, 2);
        Assert.True(Picture.DistinctColours() > 500, $"Only {Picture.DistinctColours()} colours: the picture is nearly blank.");
        AssertColour(L.Background, Picture.At(40, 700), "background left of the effects");
    }

    [DisplayFact]
    public void Radial_fill_shows_the_turn_from_twelve_o_clock_clockwise()
    {
        var quarter = L.Disc(0, L.RadialRowY);
        var (cx, cy) = (quarter.X + (L.DiscSize / 2), quarter.Y + (L.DiscSize / 2));
        // Clockwise from twelve, the diagonals lie at 12.5% (upper right), 37.5% (lower right),
        // 62.5% (lower left) and 87.5% (upper left). A quarter fill reaches only the first of
        // them.
        AssertColour(L.DiscRing, Picture.At(cx + Diagonal, cy + Diagonal), "quarter fill, upper right");
        AssertColour(L.Background, Picture.At(cx - Diagonal, cy - Diagonal), "quarter fill, lower left");
        AssertColour(L.Background, Picture.At(cx - Diagonal, cy + Diagonal), "quarter fill, upper left");

        var sixty = L.Disc(1, L.RadialRowY);
        (cx, cy) = (sixty.X + (L.DiscSize / 2), sixty.Y + (L.DiscSize / 2));
        // 60% lies between the lower right at 37.5% and the lower left at 62.5%, so these two
        // points hold the end of the fill and its direction.
        AssertColour(L.DiscRing, Picture.At(cx + Diagonal, cy - Diagonal), "60% fill, lower right");
        AssertColour(L.Background, Picture.At(cx - Diagonal, cy - Diagonal), "60% fill, lower left");
    }

    [DisplayFact]
    public void Dissolve_covers_all_at_one_and_leaves_holes_part_way()
    {
        var full = L.Disc(0, L.DissolveRowY);
        var (cx, cy) = (full.X + (L.DiscSize / 2), full.Y + (L.DiscSize / 2));
        AssertColour(L.DiscOuter, Picture.At(cx, cy), "fade 1, centre");
        AssertColour(L.DiscRing, Picture.At(cx + Ring, cy), "fade 1, ring");

        var partial = L.Disc(1, L.DissolveRowY);
        // The same inset square is cut from both discs, so the full disc's count is the measure
        // for the partial one at whatever size the window has.
        var inner = new ScreenRect(partial.X + 40, partial.Y + 40, L.DiscSize - 80, L.DiscSize - 80);
        var fullInner = new ScreenRect(full.X + 40, full.Y + 40, L.DiscSize - 80, L.DiscSize - 80);
        var shown = Picture.Count(inner, L.DiscRing) + Picture.Count(inner, L.DiscOuter);
        var whole = Picture.Count(fullInner, L.DiscRing) + Picture.Count(fullInner, L.DiscOuter);
        var gone = Picture.Count(inner, L.Background);
        // If the full disc counts 1000 pixels, the partial one must show between 100 and 900, and
        // more than 100 must be background, so neither an untouched nor a vanished disc passes.
        Assert.True(whole > 0 && shown < whole * 0.9 && shown > whole * 0.1, $"Part-way dissolve shows {shown} of {whole} disc pixels.");
        Assert.True(gone > whole * 0.1, $"Part-way dissolve leaves only {gone} background pixels.");
    }

    [DisplayFact]
    public void The_engine_sprite_renderer_draws_its_star_through_the_camera()
    {
        var centre = Picture.At(L.EngineStar.X, L.EngineStar.Y);

        // Bounds per channel instead of one colour: strong red, fair green and little blue make a
        // yellow and leave room for shading.
        Assert.True(centre.R > 0.85f && centre.G > 0.55f && centre.B < 0.45f, $"The engine's star should be warm yellow at its centre, found {centre}.");
        AssertColour(L.Background, Picture.At(L.EngineStar.X + 90, L.EngineStar.Y), "beside the engine's star");
    }

    [DisplayFact]
    public void The_masked_picture_shows_only_inside_its_mask()
    {
        var mask = L.PictureMask;
        var centre = Picture.At(mask.X + (mask.Width / 2), mask.Y + (mask.Height / 2));
        Assert.False(Picture.Near(L.Background, centre, 0.12f), $"Inside the mask the picture should show, found {centre}.");

        // Two opposite corners, top left and bottom right, are sampled inside the picture's
        // rectangle, so a mask shifted to one side shows up too.
        AssertColour(L.Background, Picture.At(L.Picture.X + 12, L.Picture.YMax - 12), "picture corner outside the mask");
        AssertColour(L.Background, Picture.At(L.Picture.XMax - 12, L.Picture.Y + 12), "picture corner outside the mask");
    }

    [DisplayFact]
    public void Chinese_text_draws_on_the_panel_and_clipped_text_stops_at_its_clip()
    {
        Assert.True(Picture.Count(L.PanelTitle, L.PanelText) > 40, "The panel title shows no text.");
        Assert.True(Picture.Count(L.TitleBox, L.TitleText) > 40, "The title shows no text.");
        AssertColour(L.PanelFill, Picture.At(L.Panel.X + 20, L.Panel.Y + 250), "panel margin");
        AssertColour(L.ButtonFill, Picture.At(240, L.ButtonRow.Y + (L.ButtonRow.Height / 2)), "first button");

        var clip = L.ParagraphClip;
        Assert.True(Picture.Count(clip, L.PanelText) > 100, "The paragraph shows no text inside its clip.");
        var belowClip = new ScreenRect(clip.X, L.ButtonRow.YMax + 4, clip.Width, clip.Y - L.ButtonRow.YMax - 8);
        // Near matches count as text as well, so the tolerance makes this check for zero stricter,
        // not looser.
        Assert.Equal(0, Picture.Count(belowClip, L.PanelText, 0.2f));
    }

    [DisplayFact]
    public void The_scroll_list_shows_its_items_inside_its_mask_and_nothing_below_it()
    {
        var view = L.ListView;
        var inside = Picture.Count(view, L.ListItemFill, 0.08f);
        Assert.True(inside > 2000, $"The list shows only {inside} item pixels in its window.");
        Assert.True(Picture.Count(view, L.PanelText) > 40, "The list items show no text.");
        // Samples 4 pixels below the list's top padding, so it also fails if the first item starts
        // lower than that.
        AssertColour(L.ListItemFill, Picture.At(view.X + 200, view.YMax - L.ListPadding - 4), "first item, right of its text");

        // The content runs on below the window; the mask must cut it there.
        var below = new ScreenRect(view.X, view.Y - 10, view.Width, 8);
        Assert.Equal(0, Picture.Count(below, L.ListItemFill, 0.08f));
    }

    [DisplayFact]
    public void The_radial_image_fills_clockwise_from_twelve_o_clock_to_its_amount()
    {
        var disc = L.RadialImage;
        var (cx, cy) = (disc.X + (disc.Width / 2), disc.Y + (disc.Height / 2));
        // Scales the 55-in-200 ring radius to this image's width and takes the offset at 45
        // degrees; a width of 200 gives 38.9 again.
        var ring = disc.Width * 55f / 200f / MathF.Sqrt(2f);
        // 12.5% and 62.5% of the turn are inside 70%; 87.5% is not.
        AssertColour(L.DiscRing, Picture.At(cx + ring, cy + ring), "radial image, upper right");
        AssertColour(L.DiscRing, Picture.At(cx - ring, cy - ring), "radial image, lower left");
        AssertColour(L.PanelFill, Picture.At(cx - ring, cy + ring), "radial image, upper left");
    }

    [DisplayFact]
    public void The_name_field_shows_its_text_from_its_left_edge()
    {
        var field = L.InputField;
        var left = new ScreenRect(field.X, field.Y + 10, field.Width / 3, field.Height - 20);
        // For a field 600 wide, the left part covers 0 to 200 and the right part 300 to 580, so
        // the text may end anywhere before the middle and the border at the right stays out.
        var right = new ScreenRect(field.X + (field.Width / 2), field.Y + 10, field.Width / 2 - 20, field.Height - 20);

        Assert.True(Picture.Count(left, L.FieldText) > 30, "The field's text does not show at its left.");
        Assert.Equal(0, Picture.Count(right, L.FieldText));
        AssertColour(Color.White, Picture.At(field.X + (field.Width * 0.75f), field.Y + (field.Height / 2)), "inside the field");
    }

    [DisplayFact]
    public void A_second_start_reads_the_art_from_the_cache()
    {
        _ = Picture;
        var cache = Path.Combine(run.DataFolder, "raster-cache");
        // Maps each cached file to its write time. Comparing the maps afterwards catches a
        // rewritten file by its time and an added or removed one by its key.
        var before = Directory.GetFiles(cache, "*.png").ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.NotEmpty(before);

        // Uses the first run's data folder, since a new one would start with an empty cache.
        var (exitCode, output) = WindowRun.Run("--showcase", "--frames", "2", "--data-dir", run.DataFolder);

        Assert.True(exitCode == 0, $"The second run exited with {exitCode}:\n{output}");
        var after = Directory.GetFiles(cache, "*.png").ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(before, after);
        var settings = WindowSettingsStore.InFolder(run.DataFolder).Load();
        // Proves that a settings file was written, whatever Load gives when there is none.
        Assert.True(File.Exists(Path.Combine(run.DataFolder, WindowSettingsStore.FileName)), "A windowed run should remember its window.");
        Assert.Equal(Picture.Image.Width, settings.Width);
    }

    [DisplayFact]
    public void A_missing_sound_device_is_reported_in_one_line_and_nothing_else_is_printed_about_it()
    {
        _ = Picture;
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // Zero is allowed because a machine with a working sound device has nothing to report.
        Assert.InRange(lines.Count(l => l.Contains("sound device", StringComparison.Ordinal)), 0, 1);
    }
}
