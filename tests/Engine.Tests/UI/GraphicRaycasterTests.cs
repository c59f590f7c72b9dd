/*
 * Checks which graphics a pointer position hits and in what order, asking the canvas raycaster
 * directly without events. Tests stack overlapping elements around the screen centre and compare
 * names, listed front to back, through HitsAt. Further tests cover canvas groups, rect masks,
 * graphics that cannot be hit, and the raycaster's registration.
 */
using System.Numerics;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class GraphicRaycasterTests : IDisposable
{
    private static readonly Vector2 Centre = new(540f, 960f);
    private readonly UiScene _ui = new();
    private readonly List<RaycastResult> _hits = [];

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Clears the shared list first, so results do not pile up between calls, and leaves the raw
    /// hits in _hits for tests that inspect depth or module.
    /// </summary>
    private string[] HitsAt(Vector2 point)
    {
        _hits.Clear();
        _ui.Raycaster.RaycastAt(point, _hits);
        return [.. _hits.Select(h => h.SceneObject!.Name)];
    }

    [Fact]
    public void Later_siblings_and_children_are_in_front()
    {
        var back = _ui.Add<Image>("back", new Vector2(200f, 200f));
        _ui.Add<Image>("child", new Vector2(50f, 50f), back.Transform);
        var front = _ui.Add<Image>("front", new Vector2(100f, 100f));

        // The child is drawn over its parent, but the parent's later sibling is drawn over both.
        Assert.Equal(["front", "child", "back"], HitsAt(Centre));
        Assert.True(_hits[0].Depth > _hits[1].Depth);
        Assert.Same(_ui.Raycaster, _hits[0].Module);

        // Moving front to first place among its siblings puts it behind back and back's child,
        // though no size or position changed.
        front.Transform.SetAsFirstSibling();
        Assert.Equal(["child", "back", "front"], HitsAt(Centre));
        // At 80 pixels only back, reaching 100, is still under the point. At 150 nothing is.
        Assert.Equal(["back"], HitsAt(Centre + new Vector2(80f, 0f)));
        Assert.Empty(HitsAt(Centre + new Vector2(150f, 0f)));
    }

    [Fact]
    public void A_group_that_lets_pointers_through_hides_its_subtree_unless_a_child_group_ignores_it()
    {
        var panel = _ui.Add<Image>("panel", new Vector2(200f, 200f));
        _ui.Add<Image>("button", new Vector2(50f, 50f), panel.Transform);
        var overlay = _ui.Rect("overlay", new Vector2(300f, 300f));
        var glass = overlay.SceneObject.AddComponent<Image>();
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        var island = _ui.Add<Image>("island", new Vector2(20f, 20f), overlay);

        // The group switches off its own image and the island beneath it together, so the pointer
        // reaches the panel.
        group.BlocksRaycasts = false;
        Assert.Equal(["button", "panel"], HitsAt(Centre));

        var ownGroup = island.SceneObject.AddComponent<CanvasGroup>();
        // The island now answers to its own group alone and can be hit again, while the overlay
        // still lets the pointer through.
        ownGroup.IgnoreParentGroups = true;
        Assert.Equal(["island", "button", "panel"], HitsAt(Centre));

        group.BlocksRaycasts = true;
        Assert.Equal(["island", "overlay", "button", "panel"], HitsAt(Centre));
        Assert.NotNull(glass);
    }

    [Fact]
    public void Nothing_outside_a_rect_mask_is_hit()
    {
        var view = _ui.Rect("view", new Vector2(100f, 100f));
        view.SceneObject.AddComponent<RectMask2D>();
        _ui.Add<Image>("big", new Vector2(300f, 300f), view);

        // The image reaches 150 pixels from the centre but the mask only 50, so 40 hits and 60
        // does not. The masking object has no graphic and is not listed itself.
        Assert.Equal(["big"], HitsAt(Centre + new Vector2(40f, 0f)));
        Assert.Empty(HitsAt(Centre + new Vector2(60f, 0f)));
    }

    [Fact]
    public void Non_targets_disabled_graphics_and_inactive_objects_are_not_hit()
    {
        var label = _ui.Add<Label>("label", new Vector2(100f, 100f));
        label.RaycastTarget = false;
        var disabled = _ui.Add<Image>("disabled", new Vector2(100f, 100f));
        disabled.Enabled = false;
        var hidden = _ui.Add<Image>("hidden", new Vector2(100f, 100f));
        hidden.SceneObject.SetActive(false);

        Assert.Empty(HitsAt(Centre));

        // Turning the flag back on makes the label appear, which shows that the empty result came
        // from the flag and not from a misplaced element.
        label.RaycastTarget = true;
        Assert.Equal(["label"], HitsAt(Centre));
    }

    [Fact]
    public void The_caster_is_registered_while_enabled_and_sorts_by_its_canvas()
    {
        Assert.Contains(_ui.Raycaster, RaycasterRegistry.All);
        _ui.Canvas.SortingOrder = 7;
        Assert.Equal(7, _ui.Raycaster.SortPriority);
        Assert.True(_ui.Raycaster.IsUi);

        // Disabling the component alone takes it out of the registry; the object stays active.
        _ui.Raycaster.Enabled = false;
        Assert.DoesNotContain(_ui.Raycaster, RaycasterRegistry.All);
    }
}
