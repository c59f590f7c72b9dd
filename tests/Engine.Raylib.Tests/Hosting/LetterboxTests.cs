/*
 * Checks how Letterbox.Fit places a 1080 by 1920 picture in windows of other shapes, and how
 * points map between window and game. One scale serves both axes, the smaller of the two ratios,
 * and the space left over is split evenly into bars. Window y grows downwards and game y upwards,
 * so the mapping flips the vertical axis.
 */
using System.Numerics;
using Tessamoor.Engine.Raylib.Hosting;

namespace Tessamoor.Engine.Raylib.Tests.Hosting;

public sealed class LetterboxTests
{
    [Fact]
    public void A_wide_window_gets_bars_at_the_sides_and_the_picture_fills_its_height()
    {
        var box = Letterbox.Fit(1920, 1080, 1080, 1920);

        Assert.Equal(1080f / 1920f, box.Scale, 5);
        Assert.Equal(1080f, box.Height, 3);
        Assert.Equal(0f, box.OffsetY, 3);
        Assert.Equal((1920f - box.Width) / 2f, box.OffsetX, 3);
    }

    [Fact]
    public void A_tall_window_gets_bars_above_and_below()
    {
        // The ratios are 540/1080 = 0.5 and 1200/1920 = 0.625; the smaller wins, so the picture is
        // 960 high and each bar is 120.
        var box = Letterbox.Fit(540, 1200, 1080, 1920);

        Assert.Equal(0.5f, box.Scale, 5);
        Assert.Equal(0f, box.OffsetX, 3);
        Assert.Equal((1200f - 960f) / 2f, box.OffsetY, 3);
    }

    [Fact]
    public void The_picture_top_left_in_the_window_is_the_game_top_left_because_game_y_points_up()
    {
        var box = Letterbox.Fit(1000, 1000, 1080, 1920);

        var topLeft = box.WindowToGame(new Vector2(box.OffsetX, box.OffsetY));
        var bottomRight = box.WindowToGame(new Vector2(box.OffsetX + box.Width, box.OffsetY + box.Height));

        Assert.Equal(0f, topLeft.X, 2);
        Assert.Equal(1920f, topLeft.Y, 2);
        Assert.Equal(1080f, bottomRight.X, 2);
        Assert.Equal(0f, bottomRight.Y, 2);
    }

    [Fact]
    public void Window_and_game_mapping_round_trip()
    {
        var box = Letterbox.Fit(777, 1333, 1080, 1920);
        var game = new Vector2(123.5f, 1500.25f);

        var back = box.WindowToGame(box.GameToWindow(game));

        Assert.Equal(game.X, back.X, 2);
        Assert.Equal(game.Y, back.Y, 2);
    }

    [Fact]
    public void Points_on_the_bars_are_outside_the_picture()
    {
        var box = Letterbox.Fit(1920, 1080, 1080, 1920);

        // The picture is 607.5 wide here, so each side bar is 656.25: x = 10 lies on the left bar
        // and 960 is the centre.
        Assert.False(box.ContainsWindowPoint(new Vector2(10, 500)));
        Assert.True(box.ContainsWindowPoint(new Vector2(960, 540)));
    }

    [Fact]
    public void A_minimized_window_still_maps_without_dividing_by_zero()
    {
        // A plain fit would give scale 0, and dividing by it would make the mapped point NaN or
        // infinite.
        var box = Letterbox.Fit(0, 0, 1080, 1920);

        var game = box.WindowToGame(Vector2.Zero);

        Assert.True(float.IsFinite(game.X) && float.IsFinite(game.Y));
    }
}
