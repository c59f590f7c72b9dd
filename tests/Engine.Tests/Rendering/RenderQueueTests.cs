/*
 * Checks the order in which a RenderQueue lists sprites, and that it notices changes without
 * needless work. Renderer adds a sprite to the scene, and Drawn rebuilds the shared queue and
 * returns the names in draw order. Later tests build first, change one thing and build again,
 * using SortCount and WalkCount to see whether the queue sorted or walked the scene again. The
 * constructor sets the static layer order that the expected lists rest on.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Tests.Rendering;

public sealed class RenderQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Sprite _sprite = Sprite.Create(new Texture("tex", 10, 10));
    /// <summary>
    /// Kept for the whole test, so what it remembers from one build is put to the test by the next.
    /// </summary>
    private readonly RenderQueue _queue = new();

    public RenderQueueTests()
    {
        // Earlier layers draw first, so Background lies behind the default layer and Mask lies in
        // front of it.
        SortingLayers.DefineInOrder("Background", SortingLayers.Default, "Mask");
    }

    public void Dispose() => _host.Dispose();

    private SpriteRenderer Renderer(string name, string layer = SortingLayers.Default, int order = 0, float z = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        // Set after parenting and in world space, so z is the final depth even under a parent that
        // has been moved.
        obj.Transform.Position = new Vector3(0, 0, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = _sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Each call is a full Build, so tests that compare counters rely on how often they call it.
    /// </summary>
    private List<string> Drawn()
    {
        _queue.Build();
        var names = new List<string>();
        foreach (var item in _queue.Items)
        {
            names.Add(item.Renderer.Name);
        }

        return names;
    }

    [Fact]
    public void Sprites_draw_back_to_front_by_layer_order_depth_then_hierarchy()
    {
        // Created out of draw order on purpose. The layer outranks the order, so sky with 999
        // comes first and overlay with -100 last. At equal order the larger z is farther away and
        // draws first, and near and first tie on all keys, so creation order decides.
        Renderer("overlay", layer: "Mask", order: -100);
        Renderer("front", order: 5);
        Renderer("far", order: 1, z: 10);
        Renderer("near", order: 1, z: -1);
        Renderer("first", order: 1, z: -1);
        Renderer("sky", layer: "Background", order: 999);

        Assert.Equal(["sky", "far", "near", "first", "front", "overlay"], Drawn());
    }

    [Fact]
    public void A_group_sorts_as_one_unit_and_its_children_sort_inside_it()
    {
        var group = new SceneObject("group");
        var sorting = group.AddComponent<SortingGroup>();
        sorting.SortingOrder = 3;
        // The children's own layers and orders count just inside the group, which takes its place
        // at 3, between below at 2 and above at 4. Within it, inner low comes first by layer, the
        // nested group sits at 0, and inner high follows at 50.
        Renderer("inner high", order: 50, parent: group.Transform);
        Renderer("inner low", layer: "Background", order: -50, parent: group.Transform);
        var nested = new SceneObject("nested");
        nested.Transform.SetParent(group.Transform, false);
        nested.AddComponent<SortingGroup>().SortingOrder = 0;
        Renderer("nested child", layer: "Mask", order: 0, parent: nested.Transform);
        Renderer("below", order: 2);
        Renderer("above", order: 4);

        Assert.Equal(["below", "inner low", "nested child", "inner high", "above"], Drawn());
        // Item 1 is inner low, which must name the group it was sorted under.
        Assert.Same(sorting, _queue.Items[1].Group);

        // Without the outer group its direct children compete with the whole scene: inner low goes
        // first by its Background layer, and inner high goes last because 50 is above 4.
        sorting.Enabled = false;
        // The nested group still holds its child at its own place (Default, 0).
        Assert.Equal(["inner low", "nested child", "below", "above", "inner high"], Drawn());
    }

    [Fact]
    public void Only_enabled_renderers_of_active_objects_with_a_sprite_are_drawn()
    {
        Renderer("shown");
        Renderer("disabled").Enabled = false;
        Renderer("empty").Sprite = null;
        var parent = new SceneObject("hidden parent");
        Renderer("hidden", parent: parent.Transform);
        parent.SetActive(false);
        // Masks are collected in a list of their own and must not show up among the drawn items.
        var mask = new SceneObject("mask").AddComponent<SpriteMask>();

        Assert.Equal(["shown"], Drawn());
        Assert.Equal([mask], _queue.Masks);
    }

    [Fact]
    public void Rebuilding_a_stable_scene_allocates_nothing()
    {
        var group = new SceneObject("group");
        group.AddComponent<SortingGroup>();
        // Mixes seven orders, three depths and both grouped and ungrouped renderers, so the builds
        // measured have ties and nesting to handle.
        for (var i = 0; i < 50; i++)
        {
            Renderer($"r{i}", order: i % 7, z: i % 3, parent: i % 2 == 0 ? group.Transform : null);
        }

        var scenes = _host.Scenes;
        // Warm-up: buffers grow and code paths are compiled here, so that the measured build shows
        // the steady state.
        for (var i = 0; i < 5; i++)
        {
            _queue.Build(scenes);
        }

        // Counts bytes of this thread alone, so tests running on other threads do not disturb it.
        // The asserts come after the second reading, because they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _queue.Build(scenes);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(50, _queue.Items.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Redefining_the_layers_reorders_sprites_already_drawn()
    {
        Renderer("top", layer: "Mask");
        Renderer("middle");
        Assert.Equal(["middle", "top"], Drawn());

        // No renderer is touched, so the queue has to notice the new layer order by itself. Mask
        // is now the rearmost layer, which puts top first.
        SortingLayers.DefineInOrder("Mask", SortingLayers.Default, "Background");

        Assert.Equal(["top", "middle"], Drawn());
    }

    /// <summary>
    /// Starting point is a, b, c as siblings at order 1. In the depth row c moves to z = 5, farther
    /// away, and so draws first; in the group row a joins a group at order 5 and so draws after b
    /// and c.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "order", ["b", "c", "a"] },
        { "depth", ["c", "a", "b"] },
        { "layer", ["b", "c", "a"] },
        { "sibling", ["c", "a", "b"] },
        { "disabled", ["a", "c"] },
        { "added", ["a", "b", "c", "d"] },
        { "group", ["b", "c", "a"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_queue_built_before_follows_a_change_of_key_or_hierarchy(string change, string[] expected)
    {
        var parent = new SceneObject("parent").Transform;
        var a = Renderer("a", order: 1, parent: parent);
        var b = Renderer("b", order: 1, parent: parent);
        var c = Renderer("c", order: 1, parent: parent);
        Assert.Equal(["a", "b", "c"], Drawn());
        var sortsBefore = _queue.SortCount;
        Assert.Equal(["a", "b", "c"], Drawn());
        // Building again without a change must not sort, which shows that the queue reuses its
        // result before the change is made.
        Assert.Equal(sortsBefore, _queue.SortCount);

        switch (change)
        {
            case "order":
                a.SortingOrder = 2;
                break;
            case "depth":
                c.Transform.Position = new Vector3(0, 0, 5);
                break;
            case "layer":
                a.SortingLayerName = "Mask";
                break;
            case "sibling":
                c.Transform.SetAsFirstSibling();
                break;
            case "disabled":
                b.Enabled = false;
                break;
            case "added":
                Renderer("d", order: 1, parent: parent);
                break;
            case "group":
                var group = new SceneObject("group").AddComponent<SortingGroup>();
                group.SortingOrder = 5;
                a.Transform.SetParent(group.Transform, false);
                break;
        }

        Assert.Equal(expected, Drawn());
    }

    /// <summary>
    /// Starting point is g in a group at order -1, then a, b, c at order 1, with a fourth sibling
    /// disabled. Each row makes one kind of change that has to reach a queue which no longer walks
    /// the scene.
    /// </summary>
    public static TheoryData<string, string[]> ChangesAfterTheWalkStopped => new()
    {
        { "enabled", ["g", "a", "b", "c", "hidden"] },
        { "disabled", ["g", "a", "c"] },
        { "reparented under an inactive object", ["g", "a", "c"] },
        { "reparented into the group", ["a", "b", "g", "c"] },
        { "sort order", ["g", "b", "c", "a"] },
        { "group sort order", ["a", "b", "c", "g"] },
        { "group disabled", ["a", "b", "c", "g"] },
        { "sprite removed", ["g", "a", "c"] },
        { "object destroyed", ["g", "a", "c"] },
        { "renderer destroyed", ["g", "a", "c"] },
        { "object deactivated", ["g", "a", "c"] },
        { "sibling order", ["g", "c", "a", "b"] },
    };

    [Theory]
    [MemberData(nameof(ChangesAfterTheWalkStopped))]
    public void A_queue_that_stopped_walking_a_still_scene_notices_each_change_that_decides_it(string change, string[] expected)
    {
        var parent = new SceneObject("parent").Transform;
        var a = Renderer("a", order: 1, parent: parent);
        var b = Renderer("b", order: 1, parent: parent);
        var c = Renderer("c", order: 1, parent: parent);
        var hidden = Renderer("hidden", order: 1, parent: parent);
        hidden.Enabled = false;
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var group = new SceneObject("group").AddComponent<SortingGroup>();
        group.SortingOrder = -1;
        Renderer("g", order: 1, parent: group.Transform);
        Assert.Equal(["g", "a", "b", "c"], Drawn());
        var walks = _queue.WalkCount;
        Assert.Equal(["g", "a", "b", "c"], Drawn());
        // The second build must not walk the scene. Without this check the cases below could pass
        // just because the queue walks at each build.
        Assert.Equal(walks, _queue.WalkCount);

        switch (change)
        {
            case "enabled":
                hidden.Enabled = true;
                break;
            case "disabled":
                b.Enabled = false;
                break;
            case "reparented under an inactive object":
                b.Transform.SetParent(inactive.Transform, false);
                break;
            case "reparented into the group":
                c.Transform.SetParent(group.Transform, false);
                // At -1 the group would draw c ahead of a and b. Raised to 1 it ties with them, so
                // hierarchy decides: the group's object comes after their parent, and c follows g
                // inside it.
                group.SortingOrder = 1;
                break;
            case "sort order":
                a.SortingOrder = 2;
                break;
            case "group sort order":
                group.SortingOrder = 7;
                break;
            case "group disabled":
                // Without its group the renderer sorts by its own keys, after the others in the hierarchy.
                group.Enabled = false;
                break;
            case "sprite removed":
                b.Sprite = null;
                break;
            case "object destroyed":
                EngineObject.DestroyImmediate(b.SceneObject);
                break;
            case "renderer destroyed":
                EngineObject.DestroyImmediate(b);
                break;
            case "object deactivated":
                b.SceneObject.SetActive(false);
                break;
            case "sibling order":
                c.Transform.SetAsFirstSibling();
                break;
        }

        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void A_renderer_moved_in_depth_is_sorted_again_without_a_walk_and_a_move_across_sorts_nothing()
    {
        var a = Renderer("a");
        var b = Renderer("b");
        Assert.Equal(["a", "b"], Drawn());
        // A second build of the unchanged scene, so the counters are read once the queue has
        // settled.
        Assert.Equal(["a", "b"], Drawn());
        var walks = _queue.WalkCount;
        var sorts = _queue.SortCount;

        // Moves in x and y alone leave the sort keys as they were, so the sort count must stay the
        // same.
        a.Transform.Position = new Vector3(5, 3, 0);
        Assert.Equal(["a", "b"], Drawn());
        Assert.Equal(sorts, _queue.SortCount);

        b.Transform.Position = new Vector3(0, 0, 4);
        Assert.Equal(["b", "a"], Drawn());
        // One depth change costs exactly one more sort, and the walk count stays as it was.
        Assert.Equal(sorts + 1, _queue.SortCount);
        Assert.Equal(walks, _queue.WalkCount);
    }

    [Fact]
    public void A_sorting_group_moved_in_depth_reorders_what_is_inside_it()
    {
        // Group and outside share the default layer and order 0, so hierarchy puts inside first
        // until the depth changes.
        var group = new SceneObject("group").AddComponent<SortingGroup>();
        var inside = Renderer("inside", parent: group.Transform);
        var outside = Renderer("outside");
        Assert.Equal(["inside", "outside"], Drawn());
        Assert.Equal(["inside", "outside"], Drawn());

        // Nearer the camera than the renderer outside, so drawn after it; only the group's transform changed.
        group.Transform.Position = new Vector3(0, 0, -3);
        Assert.Equal(["outside", "inside"], Drawn());
    }

    [Theory]
    [InlineData("own")]
    [InlineData("parent")]
    public void Every_queue_over_a_scene_sorts_again_when_a_renderer_moves_in_depth_by_itself_or_a_parent(string moved)
    {
        var parent = new SceneObject("parent").Transform;
        var a = Renderer("a", parent: parent);
        Renderer("b");
        // A second queue finds the transforms watched by the first, so it asks them each build.
        var other = new RenderQueue();
        // Two rounds bring both queues to rest before the move, so a new order afterwards comes
        // from noticing the transform and not from a first build.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(["a", "b"], Drawn());
            Assert.Equal(["a", "b"], Names(other));
        }

        var walks = _queue.WalkCount;
        // Nearer the camera than b, so drawn after it.
        (moved == "own" ? a.Transform : parent).Position = new Vector3(0, 0, -2);
        Assert.Equal(["b", "a"], Drawn());
        Assert.Equal(["b", "a"], Names(other));
        Assert.Equal(walks, _queue.WalkCount);
    }

    /// <summary>
    /// Does for a given queue what Drawn does for the shared one.
    /// </summary>
    private static List<string> Names(RenderQueue queue)
    {
        queue.Build();
        return queue.Items.Select(item => item.Renderer.Name).ToList();
    }
}
