/*
 * Checks how RectTransform turns anchors, pivot, size delta and anchored position into a rectangle
 * and a local position, and how its other setters write back to those values. xUnit makes a new
 * instance for each test, so the host and the 400 by 300 parent are fresh each time. Tests add
 * children through Child, change one side of the relation and check the other. The parent's pivot
 * is at its centre, so until a test resizes it, its local x runs from -200 to 200 and its local y
 * from -150 to 150.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _parent;

    public RectTransformTests()
    {
        _parent = (RectTransform)new SceneObject("parent", new RectTransform()).Transform;
        _parent.SizeDelta = new Vector2(400f, 300f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets all five placement values, so no expected number leans on a child's defaults.
    /// </summary>
    private RectTransform Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var rect = (RectTransform)new SceneObject("child", new RectTransform()).Transform;
        rect.SetParent(_parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>
    /// Size is the anchor span times the parent's size, plus the size delta, and the rectangle
    /// starts at minus pivot times size. In the last row the width is 0.5 * 400 + 10 = 210 and the
    /// height 0.5 * 300 + 0 = 150. Its pivot of 0 picks the lower anchor, at (-100, -150), and the
    /// anchored position moves that to (-95, -145).
    /// </summary>
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin xy, anchorMax xy, pivot xy, sizeDelta xy, anchored xy -> rect x y w h, local position xy
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0], [-50, -25, 100, 50, 0, 0] },
        { [0, 0, 0, 0, 0, 0, 100, 50, 10, 20], [0, 0, 100, 50, -190, -130] },
        { [0, 0, 1, 1, 0.5f, 0.5f, -20, -40, 0, 0], [-190, -130, 380, 260, 0, 0] },
        { [1, 1, 1, 1, 1, 1, 80, 60, -5, -5], [-80, -60, 80, 60, 195, 145] },
        { [0, 1, 1, 1, 0.5f, 1, 0, 100, 0, 0], [-200, -100, 400, 100, 0, 150] },
        { [0.25f, 0, 0.75f, 0.5f, 0, 0, 10, 0, 5, 5], [0, 0, 210, 150, -95, -145] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_delta_place_the_rectangle_in_the_parent(float[] input, float[] expected)
    {
        var rect = Child(new(input[0], input[1]), new(input[2], input[3]), new(input[4], input[5]), new(input[6], input[7]), new(input[8], input[9]));

        // Rect is measured from the child's own pivot, LocalPosition from the parent's.
        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), rect.Rect);
        Assert.Equal(new Vector3(expected[4], expected[5], 0f), rect.LocalPosition);
    }

    [Fact]
    public void World_corners_follow_the_parents_position_and_scale()
    {
        _parent.LocalPosition = new Vector3(500f, 600f, 0f);
        _parent.LocalScale = new Vector3(2f, 2f, 1f);
        // The child's pivot sits at (-190, -130) in the parent, so scale 2 puts it at (500 - 380,
        // 600 - 260) = (120, 340) and doubles the size to 200 by 100. Corners run bottom left, top
        // left, top right, bottom right.
        var rect = Child(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 50f), new(10f, 20f));

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);

        Assert.Equal(new Vector3(120f, 340f, 0f), corners[0]);
        Assert.Equal(new Vector3(120f, 440f, 0f), corners[1]);
        Assert.Equal(new Vector3(320f, 440f, 0f), corners[2]);
        Assert.Equal(new Vector3(320f, 340f, 0f), corners[3]);
        Assert.Equal(rect.TransformPoint(new Vector3(rect.Rect.Center, 0f)), rect.Position + new Vector3(100f, 50f, 0f));
    }

    [Fact]
    public void A_parent_that_resizes_stretches_and_moves_its_anchored_children()
    {
        var stretched = Child(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20f, -40f), Vector2.Zero);
        var corner = Child(Vector2.One, Vector2.One, Vector2.One, new(80f, 60f), new(-5f, -5f));

        // The stretched child becomes 600 - 20 = 580 wide. The corner's anchor moves from x 200 to
        // 300, which gives 300 - 5 = 295.
        _parent.SizeDelta = new Vector2(600f, 300f);

        Assert.Equal(580f, stretched.Rect.Width);
        Assert.Equal(new Vector3(295f, 145f, 0f), corner.LocalPosition);
        Assert.Equal(new Vector2(-5f, -5f), corner.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        var rect = Child(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 50f), new(10f, 20f));

        // Measured from the anchor at (-200, -150) this is (50, 50); z plays no part.
        rect.LocalPosition = new Vector3(-150f, -100f, 3f);
        Assert.Equal(new Vector2(50f, 50f), rect.AnchoredPosition);

        rect.Position = _parent.TransformPoint(new Vector3(0f, 0f, 0f));
        Assert.Equal(new Vector2(200f, 150f), rect.AnchoredPosition);

        // A resize of the parent keeps the anchored position, not the local one.
        _parent.SizeDelta = new Vector2(200f, 100f);
        // The anchor is now at (-100, -50), and adding the kept (200, 150) gives (100, 100).
        Assert.Equal(new Vector3(100f, 100f, 0f), rect.LocalPosition);
    }

    [Fact]
    public void Offsets_set_the_edges_against_the_anchors()
    {
        var rect = Child(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20f, -40f), Vector2.Zero);
        Assert.Equal(new Vector2(10f, 20f), rect.OffsetMin);
        Assert.Equal(new Vector2(-10f, -20f), rect.OffsetMax);

        // OffsetMin places the left and bottom edges, OffsetMax the right and top ones. The result
        // is 400 by 270, with the centre raised by half of 30.
        rect.OffsetMin = new Vector2(0f, 30f);
        rect.OffsetMax = Vector2.Zero;

        Assert.Equal(new Rect(-200f, -135f, 400f, 270f), rect.Rect);
        Assert.Equal(new Vector3(0f, 15f, 0f), rect.LocalPosition);
    }

    [Fact]
    public void Size_from_current_anchors_and_inset_from_an_edge()
    {
        var stretched = Child(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The anchors are 400 apart, so a width of 250 takes a size delta of -150 while the
        // anchors stay stretched.
        stretched.SetSizeWithCurrentAnchors(Axis.Horizontal, 250f);
        Assert.Equal(250f, stretched.Rect.Width);
        Assert.Equal(Vector2.One, stretched.AnchorMax);

        var rect = Child(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 100f), Vector2.Zero);
        // Each call settles one axis, so the second must leave the first one's inset and height
        // alone.
        rect.SetInsetAndSizeFromParentEdge(Edge.Top, 10f, 50f);
        rect.SetInsetAndSizeFromParentEdge(Edge.Right, 20f, 60f);

        var place = rect.WorldRect;
        var parent = _parent.WorldRect;
        Assert.Equal(parent.YMax - 10f, place.YMax);
        Assert.Equal(50f, place.Height);
        Assert.Equal(parent.XMax - 20f, place.XMax);
        Assert.Equal(60f, place.Width);
    }

    [Fact]
    public void Moving_the_pivot_keeps_the_rectangle_in_place()
    {
        var rect = Child(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 50f), new(10f, 20f));
        var before = rect.WorldRect;

        // The pivot moves by half of 100 by 50, so the anchored position must gain (50, 25) or the
        // rectangle would shift.
        rect.SetPivotKeepingPlace(new Vector2(0.5f, 0.5f));

        Assert.Equal(before, rect.WorldRect);
        Assert.Equal(new Vector2(60f, 45f), rect.AnchoredPosition);
    }

    [Fact]
    public void A_clone_keeps_the_authored_placement()
    {
        var rect = Child(new(1f, 0f), new(1f, 0f), new(1f, 0f), new(80f, 40f), new(-7f, 9f));

        var clone = EngineObject.Instantiate(_parent.SceneObject);
        var cloned = (RectTransform)clone.Transform.GetChild(0);

        Assert.Equal(rect.AnchorMin, cloned.AnchorMin);
        Assert.Equal(rect.Pivot, cloned.Pivot);
        Assert.Equal(rect.SizeDelta, cloned.SizeDelta);
        Assert.Equal(rect.AnchoredPosition, cloned.AnchoredPosition);
        Assert.Equal(rect.Rect, cloned.Rect);
        Assert.Equal(rect.LocalPosition, cloned.LocalPosition);

        ((RectTransform)clone.Transform).SizeDelta = new Vector2(100f, 100f);
        // The clone's anchor is at (50, -50) in its own resized parent, while the original's stays
        // at (200, -150).
        Assert.Equal(new Vector3(43f, -41f, 0f), cloned.LocalPosition);
        Assert.Equal(new Vector3(193f, -141f, 0f), rect.LocalPosition);
    }

    [Fact]
    public void Screen_points_are_tested_against_the_rectangle_in_its_own_space()
    {
        _parent.LocalPosition = new Vector3(500f, 500f, 0f);
        var rect = Child(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 50f), Vector2.Zero);
        rect.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // Turned a quarter, the rectangle is 50 wide and 100 tall on screen.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(520f, 545f)));
        // This point lies inside the unturned 100 by 50 rectangle, so a check that ignored the
        // rotation would accept it.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(545f, 520f)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(500f, 540f), out var local));
        // After the quarter turn, 40 pixels up the screen is 40 along the rectangle's own x axis.
        Assert.Equal(40f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
    }
}
