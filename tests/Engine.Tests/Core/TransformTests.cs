/*
 * Checks the transform hierarchy through small trees of scene objects: world positions, cloning,
 * reparenting, sibling order, refused cycles and component lookup. Expected positions are worked
 * out by hand and compared with Near, which allows for float rounding. Several tests read a
 * position, change an ancestor and read again, so a world value kept from the first read would be
 * caught. The host supplies the active scene whose roots two of the tests inspect.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_combines_parent_translation_rotation_and_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new(10, 0, 0);
        parent.Transform.LocalEulerAngles = new(0, 0, 90);
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new(1, 0, 0);

        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2,
        // 0), then moved by the parent's (10, 0, 0).
        Near(new(10, 2, 0), child.Transform.Position);
        Near(Vector3.Zero, child.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // The child is not touched here; its world position has to follow although it was already
        // read above.
        parent.Transform.LocalPosition = new(0, 0, 0);
        Near(new(0, 2, 0), child.Transform.Position);
    }

    [Fact]
    public void The_children_of_a_clone_follow_its_root_and_leave_it_cleanly()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new(1, 0, 0);
        var clone = EngineObject.Instantiate(parent);
        var clonedChild = clone.Transform.GetChild(0);
        // Reading before the clone moves means the next check also proves that an earlier read
        // does not stick.
        Near(new(1, 0, 0), clonedChild.Position);

        clone.Transform.LocalPosition = new(5, 0, 0);
        clone.Transform.LocalEulerAngles = new(0, 0, 90);
        // The quarter turn takes (1, 0, 0) to (0, 1, 0), and the clone's own position adds (5, 0,
        // 0).
        Near(new(5, 1, 0), clonedChild.Position);

        clonedChild.SetParent(null, worldPositionStays: true);
        // Moving the old parent after the child has left shows that the link is really cut: the
        // child stays at (5, 1, 0).
        clone.Transform.LocalPosition = Vector3.Zero;
        Near(new(5, 1, 0), clonedChild.Position);
        Assert.Equal(0, clone.Transform.ChildCount);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new(5, 5, 0);
        a.Transform.LocalScale = new(2, 2, 2);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new(1, 1, 0);

        // Keeping the world pose rewrites the local one: the scale becomes 1 / 2 = 0.5 and the
        // position (1 - 5) / 2 = -2 on X and Y.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new(1, 1, 0), b.Transform.Position);
        Near(new(0.5f, 0.5f, 0.5f), b.Transform.LocalScale);

        // Without keeping the world pose, the local (-2, -2, 0) from the step above is read as a
        // world position, and the object jumps there.
        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.Contains(b, _host.Scenes.ActiveScene.RootObjects);
        Near(new(-2, -2, 0), b.Transform.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_roots_are_counted()
    {
        var parent = new SceneObject("parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject($"c{i}")).ToArray();
        foreach (var c in children)
        {
            c.Transform.SetParent(parent.Transform);
        }

        Assert.Equal(1, _host.Scenes.ActiveScene.RootCount);
        children[0].Transform.SetAsLastSibling();
        // The array keeps creation order while the parent's list changes, so children[2] below is
        // still c2, wherever it stands among its siblings.
        Assert.Equal(["c1", "c2", "c0"], parent.Transform.Children.Select(c => c.Name));
        children[2].Transform.SetAsFirstSibling();
        Assert.Equal(0, children[2].Transform.GetSiblingIndex());
        Assert.Same(children[1].Transform, parent.Transform.Find("c1"));
        Assert.Null(parent.Transform.Find("missing"));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Accepting this would make a and b each other's ancestor, and a walk up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Component_lookup_covers_children_and_parents_and_skips_inactive_unless_asked()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Probe.Next = ([], "leaf");
        var probe = leaf.AddComponent<Probe>();

        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        // The search upwards starts at the object itself, so the leaf's own transform is found
        // before any parent's.
        Assert.Same(leaf.Transform, leaf.GetComponentInParent<Transform>());
        Assert.Same(probe, probe.GetComponentInParent<Probe>());

        // Only mid is switched off, yet the probe on its child leaf drops out of the search:
        // activity is judged through the whole hierarchy.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Probe>(includeInactive: true));
    }
}
