/*
 * Checks 2D point queries against box, circle and polygon colliders whose objects are moved,
 * turned, scaled, parented, switched off or cloned. Placed sets up an object's transform and Shape
 * hangs a collider of known measurements on it; the tests then ask the collider itself, the static
 * queries, or both. xUnit builds a new instance of the class for each test case, so each case runs
 * between the creation and the disposal of its own host.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Physics2D;
using Physics = Tessamoor.Engine.Physics2D.Physics2D;

namespace Tessamoor.Engine.Tests.Physics2D;

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Positive angles turn counter-clockwise about z, so at 90 degrees a local (1, 0) points to
    /// (0, 1). The object has no parent here, so its world position equals its local one.
    /// </summary>
    private static SceneObject Placed(Vector3 position, float rotationDegrees, Vector3 scale)
    {
        var obj = new SceneObject("shape");
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, rotationDegrees);
        obj.Transform.LocalScale = scale;
        return obj;
    }

    /// <summary>
    /// The expected hits below are worked out from these measurements, so changing one means
    /// recalculating those points. An unknown kind throws, so a misspelt row fails.
    /// </summary>
    private static Collider2D Shape(string kind, SceneObject obj)
    {
        switch (kind)
        {
            case "box":
                var box = obj.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(2, 1);
                return box;
            case "circle":
                var circle = obj.AddComponent<CircleCollider2D>();
                circle.Radius = 0.5f;
                return circle;
            case "triangle":
                var triangle = obj.AddComponent<PolygonCollider2D>();
                triangle.Points = [new(0, 0), new(2, 0), new(0, 1)];
                return triangle;
            case "ring":
                // An outer square with a square hole.
                var ring = obj.AddComponent<PolygonCollider2D>();
                // A point inside both paths counts as outside the shape. Both paths run
                // counter-clockwise, so the hole must not depend on opposite winding.
                ring.SetPath(0, [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)]);
                ring.SetPath(1, [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)]);
                return ring;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// To check a row by hand, undo position and rotation, then compare with the scaled shape. The
    /// box at 45 degrees and scale 2 has half extents 2 and 1: (1.3, 1.3) lies 1.84 along the long
    /// axis and hits, (1.3, -1.3) lies 1.84 along the short one and misses. The circle scaled 1 by
    /// 3 has radius 1.5 in all directions, so 1.45 hits and 1.55 misses.
    /// </summary>
    [Theory]
    // Box 2 x 1 around its object.
    [InlineData("box", 0, 0, 0, 1, 1, 0.9f, 0.4f, true)]
    [InlineData("box", 0, 0, 0, 1, 1, 0.4f, 0.6f, false)]
    [InlineData("box", 0, 0, 90, 1, 1, 0.4f, 0.9f, true)]
    [InlineData("box", 0, 0, 90, 1, 1, 0.9f, 0.4f, false)]
    [InlineData("box", 5, -3, 0, 2, 3, 6.9f, -1.6f, true)]
    [InlineData("box", 5, -3, 0, 2, 3, 7.1f, -3f, false)]
    [InlineData("box", 0, 0, 45, 2, 2, 1.3f, 1.3f, true)]
    [InlineData("box", 0, 0, 45, 2, 2, 1.3f, -1.3f, false)]
    [InlineData("box", 0, 0, 0, -2, 1, -1.9f, 0f, true)]
    // Circle of radius 0.5 stays round; its radius follows the larger scale.
    [InlineData("circle", 1, 1, 0, 1, 1, 1.45f, 1f, true)]
    [InlineData("circle", 1, 1, 0, 1, 1, 1.36f, 1.36f, false)]
    [InlineData("circle", 0, 0, 30, 1, 3, 1.45f, 0f, true)]
    [InlineData("circle", 0, 0, 30, 1, 3, 1.55f, 0f, false)]
    // Triangle (0,0) (2,0) (0,1).
    [InlineData("triangle", 0, 0, 0, 1, 1, 0.5f, 0.5f, true)]
    [InlineData("triangle", 0, 0, 0, 1, 1, 1.5f, 0.5f, false)]
    [InlineData("triangle", 0, 0, 90, 1, 1, -0.5f, 0.5f, true)]
    [InlineData("triangle", 0, 0, 90, 1, 1, 0.5f, 0.5f, false)]
    [InlineData("triangle", 10, 0, 180, 2, 2, 8f, -0.5f, true)]
    [InlineData("triangle", 10, 0, 180, 2, 2, 11f, 0.5f, false)]
    // Ring: inside the outer path, outside the hole.
    [InlineData("ring", 0, 0, 0, 1, 1, 1.5f, 0f, true)]
    [InlineData("ring", 0, 0, 0, 1, 1, 0.5f, 0f, false)]
    [InlineData("ring", 0, 0, 45, 1, 1, 1.6f, 1.6f, false)]
    [InlineData("ring", 0, 0, 45, 1, 1, 0f, 2.5f, true)]
    public void Point_queries_follow_the_transform(string kind, float x, float y, float rotation, float sx, float sy, float px, float py, bool inside)
    {
        var collider = Shape(kind, Placed(new Vector3(x, y, 0), rotation, new Vector3(sx, sy, 1)));

        Assert.Equal(inside, collider.OverlapPoint(new Vector2(px, py)));
        // The scene-wide query must agree with the collider's own answer for the same point.
        Assert.Equal(inside, Physics.OverlapPointAll(new Vector2(px, py)).Contains(collider));
    }

    [Fact]
    public void Offset_and_parent_transforms_combine()
    {
        var parent = Placed(new Vector3(10, 0, 0), 90, new Vector3(2, 2, 1));
        var child = new SceneObject("child");
        // False keeps the child's local values, so its own scale stays 1 and the parent's doubling
        // reaches the box.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.Offset = new Vector2(1, 0);

        // Local (2, 0) in the child is (10, 4) in the world: the parent turns x into y and doubles it.
        Assert.True(box.OverlapPoint(new Vector2(10, 4)));
        // The side of 1 doubles to 2, so the box covers y from 3 to 5. The child itself sits at
        // (10, 2), which misses because of the offset.
        Assert.False(box.OverlapPoint(new Vector2(10, 2)));
        Assert.Equal(new Vector3(10, 4, 0), box.Bounds.Center, new Vector3Comparer());
    }

    [Fact]
    public void A_flat_z_scale_still_answers_but_a_zero_x_scale_hits_nothing()
    {
        // A z scale of 0 leaves the 3D transform without an inverse, yet x and y are still well
        // defined and must decide the hit.
        var flat = Shape("box", Placed(Vector3.Zero, 0, new Vector3(1, 1, 0)));
        Assert.True(flat.OverlapPoint(new Vector2(0.5f, 0.2f)));

        // Without width the box has no area, so even its own centre is a miss.
        var squashed = Shape("box", Placed(Vector3.Zero, 0, new Vector3(0, 1, 1)));
        Assert.False(squashed.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Disabled_inactive_and_trigger_filtered_colliders_are_not_found()
    {
        var a = Shape("box", Placed(Vector3.Zero, 0, Vector3.One));
        var b = Shape("box", Placed(Vector3.Zero, 0, Vector3.One));
        var c = Shape("box", Placed(Vector3.Zero, 0, Vector3.One));
        c.IsTrigger = true;

        // The list is compared in order: equal boxes at one point come back in the order they were
        // created.
        Assert.Equal([a, b, c], Physics.OverlapPointAll(Vector2.Zero));

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal([c], Physics.OverlapPointAll(Vector2.Zero));

        // Just c is left at this point and it is a trigger, so leaving triggers out empties the
        // result.
        Physics.QueriesHitTriggers = false;
        Assert.Empty(Physics.OverlapPointAll(Vector2.Zero));
        Assert.Null(Physics.OverlapPoint(Vector2.Zero));

        a.Enabled = true;
        Assert.Same(a, Physics.OverlapPoint(Vector2.Zero));
        // No frame is stepped afterwards, so the collider must be gone from queries as soon as
        // this returns.
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Null(Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_cloned_polygon_keeps_its_paths()
    {
        var ring = (PolygonCollider2D)Shape("ring", Placed(Vector3.Zero, 0, Vector3.One));
        var clone = EngineObject.Instantiate(ring);
        // With the copy at x = 20, the point 21.5 is local 1.5, between hole and outer edge, and
        // 20 is the middle of the hole.
        clone.Transform.Position = new Vector3(20, 0, 0);

        Assert.Equal(2, clone.PathCount);
        Assert.True(clone.OverlapPoint(new Vector2(21.5f, 0)));
        Assert.False(clone.OverlapPoint(new Vector2(20, 0)));
    }

    /// <summary>
    /// Tolerates rounding from the rotation. Vectors that count as equal may differ slightly in
    /// their bits, so the hash is one constant that cannot contradict Equals.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
