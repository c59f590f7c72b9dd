/*
 * Checks which pixel size PictureTargetSize picks for the game picture, and where
 * RaylibHost.PictureRectangle then puts it in the window. The size follows the letterboxed area,
 * capped at the picture's own 1080 by 1920. Update is called once a frame with the current
 * letterbox; it returns true only on the frame where Current changes, which needs the new size to
 * hold for a while. A picture that matches the shown size is placed on whole pixels, and another
 * one is stretched.
 */
using Tessamoor.Engine.Raylib.Hosting;

namespace Tessamoor.Engine.Raylib.Tests.Hosting;

public sealed class PictureTargetSizeTests
{
    private const int Width = 1080;
    private const int Height = 1920;

    private static Letterbox Window(int width, int height) => Letterbox.Fit(width, height, Width, Height);

    /// <summary>
    /// The shown size is rounded to whole pixels: a 1920 by 1080 window scales by 0.5625, which
    /// gives a width of 607.5 and so 608. At 3840 by 2160 the scale would be 1.125, and the cap
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 576, 1024)]
    [InlineData(518, 921, 518, 921)]
    [InlineData(1920, 1080, 608, 1080)]
    // A window larger than the picture: the picture stays at its own size and is stretched to show.
    [InlineData(3840, 2160, 1080, 1920)]
    [InlineData(1080, 1920, 1080, 1920)]
    public void The_picture_is_made_at_the_size_the_window_shows_it_and_never_above_its_own(int windowWidth, int windowHeight, int width, int height)
    {
        var size = new PictureTargetSize(Width, Height, fullSize: false, Window(windowWidth, windowHeight));

        Assert.Equal((width, height), size.Current);
    }

    [Fact]
    public void A_picture_screenshot_keeps_the_full_size_whatever_the_window()
    {
        var size = new PictureTargetSize(Width, Height, fullSize: true, Window(518, 921));
        // Twice the settling time rules out a change that is merely late.
        for (var frame = 0; frame < PictureTargetSize.SettleFrames * 2; frame++)
            Assert.False(size.Update(Window(800, 600)));

        Assert.Equal((Width, Height), size.Current);
    }

    [Fact]
    public void While_the_window_is_dragged_the_picture_keeps_its_size_and_takes_the_new_one_once_it_holds()
    {
        var size = new PictureTargetSize(Width, Height, fullSize: false, Window(518, 921));
        var changes = 0;
        // A drag: the height grows a few pixels every frame.
        for (var height = 921; height < 1021; height += 4)
        {
            // The window is wide enough that height sets the scale, so a new height means a new
            // shown size and the settling starts over. The 25 frames of the drag must therefore
            // give no change.
            if (size.Update(Window(1280, height)))
                changes++;
        }
        Assert.Equal(0, changes);
        Assert.Equal((518, 921), size.Current);

        var held = 0;
        // Counts the calls that return false. The assertion allows at most SettleFrames - 1 of
        // them, so the change must come by call number SettleFrames.
        while (!size.Update(Window(1280, 1024)))
        {
            held++;
            Assert.True(held < PictureTargetSize.SettleFrames, "The picture never took the window's new size.");
        }
        Assert.Equal((576, 1024), size.Current);
        // The same window again must not report a second change, or the picture would be remade
        // for nothing.
        Assert.False(size.Update(Window(1280, 1024)));
    }

    [Fact]
    public void A_size_the_window_only_passes_through_is_not_taken()
    {
        var size = new PictureTargetSize(Width, Height, fullSize: false, Window(518, 921));
        // One frame short of settling, so a single further frame at this size could have changed
        // the picture.
        for (var frame = 0; frame < PictureTargetSize.SettleFrames - 1; frame++)
            Assert.False(size.Update(Window(1280, 1024)));
        // Back to the old size before the new one settled: nothing is remade, then or later.
        for (var frame = 0; frame < PictureTargetSize.SettleFrames * 2; frame++)
            Assert.False(size.Update(Window(518, 921)));

        Assert.Equal((518, 921), size.Current);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1280, 0)]
    public void A_minimized_window_leaves_the_picture_as_it_was(int windowWidth, int windowHeight)
    {
        // Starts from a usable window, so there is a real size to keep when a side becomes zero.
        var size = new PictureTargetSize(Width, Height, fullSize: false, Window(1280, 1024));
        for (var frame = 0; frame < PictureTargetSize.SettleFrames * 2; frame++)
            Assert.False(size.Update(Window(windowWidth, windowHeight)));

        Assert.Equal((576, 1024), size.Current);
    }

    [Fact]
    public void A_picture_made_at_the_shown_size_lands_on_whole_window_pixels_one_to_one()
    {
        // 1279 wide: the bars are 351.5 pixels, which would put every texture pixel across two window pixels.
        var box = Window(1279, 1024);

        // The 576 by 1024 picture equals the shown size, so only its position is rounded, moving
        // it at most half a pixel from the letterbox's 351.5.
        var place = RaylibHost.PictureRectangle(box, 576, 1024);

        Assert.Equal((576f, 1024f), (place.Width, place.Height));
        Assert.Equal(place.X, MathF.Round(place.X));
        Assert.InRange(place.X - box.OffsetX, -0.5f, 0.5f);
        Assert.Equal(0f, place.Y);
    }

    [Fact]
    public void A_picture_of_another_size_is_stretched_over_the_letterbox()
    {
        var box = Window(1280, 1024);

        // The window shows 576 by 1024, so 518 by 921 does not match, as happens while a new size
        // is settling; the letterbox is then used unrounded.
        var place = RaylibHost.PictureRectangle(box, 518, 921);

        Assert.Equal((box.OffsetX, box.OffsetY, box.Width, box.Height), (place.X, place.Y, place.Width, place.Height));
    }
}
