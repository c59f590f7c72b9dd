using System.Numerics;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class ScrollMotionTests
{
    private static readonly Rect View = new(0f, 0f, 100f, 100f);

    [Theory]
    [InlineData(-50f, -50f, 150f, 150f, true, true, 0f, 0f)] // covers the view: nothing to do
    [InlineData(10f, -50f, 210f, 150f, true, true, -10f, 0f)] // a gap on the left
    [InlineData(-110f, -50f, 90f, 150f, true, true, 10f, 0f)] // a gap on the right
    [InlineData(-50f, -120f, 150f, 80f, true, true, 0f, 20f)] // a gap at the top
    [InlineData(-50f, 30f, 150f, 230f, true, true, 0f, -30f)] // a gap at the bottom
    [InlineData(10f, 30f, 210f, 230f, false, true, 0f, -30f)] // an axis that does not scroll is left alone
    [InlineData(10f, 30f, 210f, 230f, true, false, -10f, 0f)]
    public void The_edge_offset_brings_the_content_back_over_the_view(
        float minX, float minY, float maxX, float maxY, bool horizontal, bool vertical, float offsetX, float offsetY)
    {
        var offset = ScrollMotion.EdgeOffset(View, new Vector2(minX, minY), new Vector2(maxX, maxY), horizontal, vertical);

        Assert.Equal(new Vector2(offsetX, offsetY), offset);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f / 0.55f, 50f)]
    [InlineData(-100f / 0.55f, -50f)]
    public void A_drag_past_the_edge_gives_back_less_than_it_overshoots(float overshoot, float given)
    {
        Assert.Equal(given, ScrollMotion.RubberDelta(overshoot, 100f), 3);
    }

    [Fact]
    public void However_far_a_drag_overshoots_the_give_stays_under_the_view_size()
    {
        var previous = 0f;
        foreach (var overshoot in new[] { 10f, 100f, 1000f, 100000f })
        {
            var give = ScrollMotion.RubberDelta(overshoot, 100f);
            Assert.InRange(give, previous, Math.Min(overshoot, 100f));
            previous = give;
        }
    }

    [Theory]
    [InlineData(0f, 100f, 0f, false, true, 25f, 50f)] // coasting halves the speed in half a second at a rate of 1/4
    [InlineData(0f, 100f, 0f, true, true, 25f, 50f)] // elastic coasts like the others while inside
    [InlineData(0f, 1.5f, 0f, false, true, 0f, 0f)] // slower than the rest speed: stops
    [InlineData(0f, 100f, 0f, false, false, 0f, 0f)] // without inertia a released view stops at once
    [InlineData(0f, 100f, 40f, false, true, 25f, 50f)] // a clamped view's overshoot is not sprung here
    public void One_frame_of_coasting(float position, float speed, float overshoot, bool elastic, bool inertia, float newPosition, float newSpeed)
    {
        var (p, s) = ScrollMotion.Coast(position, speed, overshoot, elastic, 0.1f, inertia, 0.25f, 0.5f);

        Assert.Equal(newPosition, p, 3);
        Assert.Equal(newSpeed, s, 3);
    }

    [Fact]
    public void An_elastic_overshoot_springs_back_without_passing_the_edge()
    {
        float position = 0f, speed = 0f;
        const float edge = 50f;
        for (var frame = 0; frame < 60; frame++)
        {
            var before = position;
            (position, speed) = ScrollMotion.Coast(position, speed, edge - position, true, 0.1f, true, 0.135f, 1f / 60f);
            Assert.InRange(position, before, edge);
        }

        Assert.Equal(edge, position, 1);
        Assert.Equal(0f, speed);
    }

    [Fact]
    public void Coasting_in_small_frames_loses_the_same_speed_as_in_one()
    {
        float position = 0f, speed = 1000f;
        for (var frame = 0; frame < 60; frame++)
        {
            (position, speed) = ScrollMotion.Coast(position, speed, 0f, false, 0.1f, true, 0.135f, 1f / 60f);
        }

        Assert.Equal(135f, speed, 1);
        Assert.InRange(position, 135f, 1000f);
    }

    [Theory]
    [InlineData(0f, 10f, 0.1f, 100f)] // a tenth of a second or longer takes the frame's speed whole
    [InlineData(0f, 10f, 0.05f, 100f)] // a shorter frame blends: half of 200
    [InlineData(80f, 0f, 0.05f, 40f)] // a still frame halves the speed
    [InlineData(80f, 10f, 0f, 80f)] // a frame without time changes nothing
    public void A_drag_hands_its_smoothed_speed_to_inertia(float velocity, float moved, float dt, float expected)
    {
        var result = ScrollMotion.DragVelocity(new Vector2(0f, velocity), new Vector2(0f, moved), dt);

        Assert.Equal(expected, result.Y, 3);
    }
}
