using System.Numerics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

public sealed class ClipScissorTests
{
    [Theory]
    // At full size a clip's game pixels are the target's, counted from the top.
    [InlineData(1f, 100f, 200f, 300f, 400f, 100, 1320, 300, 400)]
    // At half size every edge halves, the top counted down from the picture's top.
    [InlineData(0.5f, 100f, 200f, 300f, 400f, 50, 660, 150, 200)]
    // Edges inside target pixels keep the pixels whose centres are inside, as a fill of the rectangle covers;
    // a centre right on an edge goes with the pixels after it, so two clips side by side share no pixel.
    [InlineData(0.5f, 101f, 0f, 2f, 1920f, 50, 0, 1, 960)]
    [InlineData(0.5f, 99f, 0f, 2f, 1920f, 49, 0, 1, 960)]
    [InlineData(0.5f, 100.8f, 0f, 1.6f, 1920f, 50, 0, 1, 960)]
    [InlineData(0.5f, 100f, 7f, 20f, 2f, 50, 955, 10, 1)]
    // Smaller than a target pixel and off its centre: nothing is kept.
    [InlineData(0.5f, 100.2f, 0f, 0.6f, 1920f, 50, 0, 0, 960)]
    public void A_clip_in_game_pixels_becomes_the_target_pixels_it_covers(float scale, float x, float y, float width, float height,
        int left, int top, int scissorWidth, int scissorHeight)
    {
        var scissor = Renderer.ScissorOf(new ScreenRect(x, y, width, height), 1920, new Vector2(scale, scale));

        Assert.Equal((left, top, scissorWidth, scissorHeight), scissor);
    }
}
