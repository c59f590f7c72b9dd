/*
 * Checks the order in which EventSystem.RaycastAll lists the objects under one screen point. The
 * tests put boxes at the middle of a PointerWorld, in one case with fake UI casters registered
 * over the whole screen, then cast through the screen position of the world origin. CastNames
 * turns the hits into object names, so an expected order reads as a list from front to back. The
 * sorting layers are defined in the constructor, before a test body builds boxes that refer to
 * them by name.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Tests.Events;

public sealed class RaycastOrderTests : IDisposable
{
    private readonly PointerWorld _world = new();

    public RaycastOrderTests()
    {
        // Later names sort in front of earlier ones, so Back lies behind Default and Default
        // behind Front. The expected results below depend on this order.
        SortingLayers.DefineInOrder("Back", SortingLayers.Default, "Front");
    }

    public void Dispose() => _world.Dispose();

    private List<string> CastNames(Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        _world.EventSystem.RaycastAll(new PointerEventData { Position = screen }, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            // A hit's Index must equal its place in the sorted list, so every cast made through
            // this helper checks the numbering too.
            Assert.Equal(i, hits[i].Index);
        }

        return hits.ConvertAll(h => h.SceneObject!.Name);
    }

    /// <summary>
    /// The first key that differs decides: layer, then order, then distance. In the first row Front
    /// wins despite order -100 and the greater z. In the fourth, layer and order tie and z -1 beats
    /// z 1, so the smaller z is nearer. On a full tie the box created first leads. An undefined
    /// layer name with order 1 still comes before Default with order 0.
    /// </summary>
    [Theory]
    [InlineData("Default", 0, 0f, "Front", -100, 5f, "b")]
    [InlineData("Back", 50, 0f, "Default", 0, 0f, "b")]
    [InlineData("Default", 3, 0f, "Default", 2, -5f, "a")]
    [InlineData("Default", 2, 1f, "Default", 2, -1f, "b")]
    [InlineData("Default", 2, -1f, "Default", 2, 1f, "a")]
    [InlineData("Default", 0, 0f, "Default", 0, 0f, "a")]
    [InlineData("Unknown", 1, 0f, "Default", 0, 0f, "a")]
    public void World_hits_come_front_most_first_by_layer_order_then_distance(string layerA, int orderA, float zA, string layerB, int orderB, float zB, string front)
    {
        _world.Box("a", new Vector3(0, 0, zA), layer: layerA, order: orderA);
        _world.Box("b", new Vector3(0, 0, zB), layer: layerB, order: orderB);

        var names = CastNames(_world.ScreenOf(Vector3.Zero));

        Assert.Equal(2, names.Count);
        Assert.Equal(front, names[0]);
    }

    [Fact]
    public void An_object_in_a_sorting_group_sorts_at_the_groups_place()
    {
        var group = new SceneObject("group");
        var sorting = group.AddComponent<SortingGroup>();
        sorting.SortingLayerName = "Front";
        // By its own values, Back and -5, this box would sort behind the other one. The enabled
        // group lifts it to the Front layer.
        _world.Box("inside", Vector3.Zero, layer: "Back", order: -5, parent: group.Transform);
        _world.Box("outside", Vector3.Zero, layer: SortingLayers.Default, order: 100);

        Assert.Equal(["inside", "outside"], CastNames(_world.ScreenOf(Vector3.Zero)));

        // With the group disabled the box falls back to its own layer and order, so the result
        // flips.
        sorting.Enabled = false;
        Assert.Equal(["outside", "inside"], CastNames(_world.ScreenOf(Vector3.Zero)));
    }

    [Fact]
    public void Ui_hits_come_before_world_hits_then_by_caster_priority_and_depth()
    {
        // Front-most layer and a very high order: world sorting values do not lift a hit above the
        // UI.
        _world.Box("world", Vector3.Zero, layer: "Front", order: 30000);
        var everywhere = new ScreenRect(0, 0, Screen.Width, Screen.Height);
        RaycasterRegistry.Add(new FakeUiCaster(sortPriority: 0)
            .Add(new SceneObject("low canvas back"), everywhere, depth: 1)
            .Add(new SceneObject("low canvas front"), everywhere, depth: 2));
        RaycasterRegistry.Add(new FakeUiCaster(sortPriority: 5).Add(new SceneObject("high canvas"), everywhere));
        // This has the highest priority of the casters here, so it would come first if inactive
        // casters were asked.
        var inactive = new FakeUiCaster(sortPriority: 9) { IsActive = false }.Add(new SceneObject("hidden canvas"), everywhere);
        RaycasterRegistry.Add(inactive);

        Assert.Equal(["high canvas", "low canvas front", "low canvas back", "world"], CastNames(_world.ScreenOf(Vector3.Zero)));
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_hit()
    {
        var off = _world.Box("off", Vector3.Zero);
        off.GetComponent<BoxCollider2D>()!.Enabled = false;
        var hidden = _world.Box("hidden", Vector3.Zero);
        hidden.SetActive(false);
        _world.Box("on", Vector3.Zero);

        Assert.Equal(["on"], CastNames(_world.ScreenOf(Vector3.Zero)));

        // Even the box that was just hit disappears, since world hits come through this component
        // on the camera's object.
        _world.Camera.SceneObject.GetComponent<Physics2DRaycaster>()!.Enabled = false;
        Assert.Empty(CastNames(_world.ScreenOf(Vector3.Zero)));
    }
}
