/*
 * Checks how transforms and sprite renderers report changes to a ChangeMarks, so that only the
 * slots affected need attention. A test calls Reset with a slot count, ties an object to a slot
 * through WatchDrawChanges or WatchDepthChanges, makes a change and collects the marked slots with
 * Take. Draw watches respond to moves and to the renderer's setters, while depth watches respond
 * only to changes that can move an origin.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Tests.Core;

public sealed class ChangeMarksTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("own position", true)]
    [InlineData("parent position", true)]
    [InlineData("grandparent scale", true)]
    [InlineData("written rotation", true)]
    [InlineData("sibling moved", false)]
    [InlineData("renderer colour", false)]
    public void A_watched_transform_marks_its_slot_once_for_any_move_of_itself_or_an_ancestor(string change, bool marks)
    {
        // Builds grandparent > parent > watched, with sibling beside watched under the same
        // parent. Moving the sibling must therefore not reach the watched slot.
        var grandparent = new SceneObject("grandparent").Transform;
        var parent = new SceneObject("parent").Transform;
        parent.SetParent(grandparent, false);
        var watched = new SceneObject("watched").Transform;
        watched.SetParent(parent, false);
        var sibling = new SceneObject("sibling").Transform;
        sibling.SetParent(parent, false);
        var renderer = watched.SceneObject.AddComponent<SpriteRenderer>();
        var cache = new ChangeMarks();
        // Four slots numbered 0 to 3, of which only slot 2 is watched, so a mark on the wrong slot
        // would show up.
        cache.Reset(4);
        Assert.True(watched.WatchDrawChanges(cache, 2));

        // The change is made twice with different values, yet the slot may appear only once in the
        // result.
        for (var i = 0; i < 2; i++)
        {
            switch (change)
            {
                case "own position": watched.LocalPosition = new Vector3(i + 1, 0f, 0f); break;
                case "parent position": parent.LocalPosition = new Vector3(0f, i + 1, 0f); break;
                case "grandparent scale": grandparent.LocalScale = new Vector3(i + 2, 1f, 1f); break;
                case "written rotation": watched.SetLocalRotationZ(i + 1f); break;
                case "sibling moved": sibling.LocalPosition = new Vector3(i + 1, 0f, 0f); break;
                case "renderer colour": renderer.Color = new Color(0f, 0f, i, 1f); break;
            }
        }

        Assert.Equal(marks ? [2] : Array.Empty<int>(), cache.Take().ToArray());
        // WasMarked answers for the slots handed over by the latest Take, not for marks still
        // waiting. That is why its answer stays the same after the next change, until Take is
        // called again.
        Assert.Equal(marks, cache.WasMarked(2));

        // A mark made after a take waits for the next one; the one before is handed over only once.
        watched.LocalPosition = Vector3.Zero;
        Assert.Equal(marks, cache.WasMarked(2));
        Assert.Equal([2], cache.Take().ToArray());
        Assert.True(cache.Take().IsEmpty);
        // An empty Take also clears the previous answer.
        Assert.False(cache.WasMarked(2));
    }

    [Fact]
    public void A_watch_belongs_to_one_slot_of_one_cache_until_that_cache_starts_again()
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        var first = new ChangeMarks();
        var second = new ChangeMarks();
        first.Reset(2);
        second.Reset(2);

        // Repeating a watch with the same cache and slot is accepted. A different slot or a
        // different cache is refused while the first watch holds.
        Assert.True(renderer.WatchDrawChanges(first, 0));
        Assert.True(renderer.WatchDrawChanges(first, 0));
        Assert.False(renderer.WatchDrawChanges(first, 1));
        Assert.False(renderer.WatchDrawChanges(second, 0));

        // Starting again lets go of the watch: the old slot is no longer marked, and the other cache may take it.
        first.Reset(2);
        Assert.True(renderer.WatchDrawChanges(second, 1));
        renderer.FlipX = true;
        Assert.True(first.Take().IsEmpty);
        // Only the new owner hears of the flip, and under its own slot number, 1.
        Assert.Equal([1], second.Take().ToArray());
    }

    [Fact]
    public void Each_setter_of_what_a_renderer_draws_marks_its_slot()
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        var sprite = Sprite.Create(new Texture("marks", 4, 4));
        var cache = new ChangeMarks();
        // Each action touches one property. The last only reads Material, and that read is
        // expected to mark the slot too.
        Action[] changes =
        [
            () => renderer.Sprite = sprite,
            () => renderer.Color = new Color(1f, 0f, 0f, 1f),
            () => renderer.FlipX = true,
            () => renderer.FlipY = true,
            () => renderer.DrawMode = SpriteDrawMode.Sliced,
            () => renderer.Size = new Vector2(3f, 2f),
            () => renderer.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask,
            () => renderer.SharedMaterial = new Material(),
            () => _ = renderer.Material,
        ];
        for (var i = 0; i < changes.Length; i++)
        {
            // Reset lets go of the previous round's watch, so the renderer has to be watched again
            // each time.
            cache.Reset(1);
            Assert.True(renderer.WatchDrawChanges(cache, 0));
            // An earlier action left a shared material in place, so it is removed before Material
            // is read. This has to come before the Take below, which discards the mark it may
            // cause.
            if (i == changes.Length - 1)
                renderer.SharedMaterial = null;
            // Empties the marks left by the setup, so that whatever the next Take returns comes
            // from changes[i] alone.
            cache.Take();
            changes[i]();
            // The index in the message tells which action failed, as they all share one loop.
            Assert.True(cache.Take().Length == 1, $"change {i} marked nothing");
        }
    }

    [Theory]
    [InlineData("own position", true)]
    [InlineData("parent position", true)]
    [InlineData("own rotation", false)]
    [InlineData("own scale", false)]
    [InlineData("rotation of a transform with children", true)]
    public void A_depth_watch_is_marked_only_by_changes_that_can_move_the_origin(string change, bool marks)
    {
        var parent = new SceneObject("parent").Transform;
        var leaf = new SceneObject("leaf").Transform;
        leaf.SetParent(parent, false);
        // The last row watches the parent, the only transform here with a child. Turning it can
        // carry the child's origin along, whereas turning or scaling the leaf leaves its own
        // origin where it was.
        var watched = change == "rotation of a transform with children" ? parent : leaf;
        var cache = new ChangeMarks();
        cache.Reset(1);
        Assert.True(watched.WatchDepthChanges(cache, 0));

        switch (change)
        {
            case "own position": leaf.LocalPosition = new Vector3(0f, 0f, 2f); break;
            // The watch is on the leaf, so this row shows that an ancestor's move reaches a depth
            // watch as well.
            case "parent position": parent.LocalPosition = new Vector3(0f, 0f, 2f); break;
            case "own rotation": leaf.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0f); break;
            case "own scale": leaf.LocalScale = new Vector3(2f, 2f, 2f); break;
            case "rotation of a transform with children": parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f); break;
        }

        Assert.Equal(marks, !cache.Take().IsEmpty);
    }
}
