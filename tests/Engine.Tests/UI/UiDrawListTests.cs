/*
 * Builds small canvases through UiScene, asks UiSystem for a draw list and checks its order,
 * vertices, clipping and allocations. The default screen is 1080 by 1920 at scale 1, so a centred
 * graphic sits around pixel (540, 960) and the expected positions count from there. UiScene has to
 * exist before UiSystem.Current is read, which the field initializer ensures.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class UiDrawListTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Graphics_are_listed_back_to_front_across_canvases()
    {
        var panel = _ui.Add<Image>("panel", new Vector2(200f, 200f));
        _ui.Add<Image>("icon", new Vector2(50f, 50f), panel.Transform);
        _ui.Add<Image>("footer", new Vector2(50f, 50f));
        var popupCanvas = new SceneObject("popup", new RectTransform()).AddComponent<Canvas>();
        popupCanvas.SortingOrder = 1;
        _ui.Add<Image>("popup image", new Vector2(10f, 10f), popupCanvas.Transform);
        var backCanvas = new SceneObject("back", new RectTransform()).AddComponent<Canvas>();
        backCanvas.SortingOrder = -1;
        _ui.Add<Image>("back image", new Vector2(10f, 10f), backCanvas.Transform);

        var list = UiSystem.Current!.RebuildDrawList();

        // Canvases go by sorting order, -1 first and 1 last. Inside a canvas a parent comes before
        // its children, and they come before its next sibling: panel, icon, footer.
        Assert.Equal(["back image", "panel", "icon", "footer", "popup image"], list.Graphics.Select(g => g.Name));
        Assert.Equal(4 * 5, list.Vertices.Count);
    }

    [Fact]
    public void Vertices_are_in_screen_pixels_with_group_alpha_and_tint_applied()
    {
        var group = _ui.Rect("group", new Vector2(400f, 400f)).SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var image = _ui.Add<Image>("image", new Vector2(100f, 50f), group.Transform);
        image.Color = new Color(1f, 0.5f, 0f, 0.8f);
        image.RectTransform.AnchoredPosition = new Vector2(10f, 0f);

        var list = UiSystem.Current!.RebuildDrawList();

        var item = Assert.Single(list.Items);
        Assert.Equal(UiTextureKind.None, item.Kind);
        Assert.False(item.Clipped);
        var first = list.Vertices[item.FirstVertex];
        // The first vertex is the bottom-left corner, half of 100 by 50 away from the centre at
        // (550, 960). Its alpha is the image's 0.8 times the group's 0.5.
        Assert.Equal(new Vector2(540f + 10f - 50f, 960f - 25f), first.Position);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.4f), first.Color);
    }

    [Fact]
    public void Children_of_a_rect_mask_carry_its_clip_and_those_wholly_outside_are_left_out()
    {
        var view = _ui.Rect("view", new Vector2(100f, 100f));
        view.SceneObject.AddComponent<RectMask2D>();
        _ui.Add<Image>("inside", new Vector2(300f, 20f), view);
        var outside = _ui.Add<Image>("outside", new Vector2(20f, 20f), view);
        // The image now spans 190 to 210 above the view's centre, while the mask ends at 50. The
        // 300 wide one still crosses the mask, so it is kept whole and carries the clip rectangle.
        outside.RectTransform.AnchoredPosition = new Vector2(0f, 200f);

        var list = UiSystem.Current!.RebuildDrawList();

        var item = Assert.Single(list.Items);
        Assert.Equal("inside", item.Graphic.Name);
        Assert.True(item.Clipped);
        Assert.Equal(new Rect(490f, 910f, 100f, 100f), item.ClipRect);
    }

    [Fact]
    public void A_steady_frame_builds_the_list_without_allocating()
    {
        var list = _ui.Rect("list", new Vector2(400f, 400f));
        list.SceneObject.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 5; i++)
        {
            var row = _ui.Item($"row{i}", list, 100f, 40f);
            row.SceneObject.AddComponent<Image>();
            var label = _ui.Add<Label>("label", new Vector2(100f, 40f), row);
            label.FontSize = 20f;
            label.Text = $"第{i}关";
        }

        // Layout, glyphs and buffers get their first-time work done here, before the byte count is
        // read.
        _ui.Host.StepFrames(2);
        var system = UiSystem.Current!;
        system.RebuildDrawList();

        // The counter covers this thread alone, so the measured calls must run on it. Summing
        // vertices shows that the allocation-free frames really drew something.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var vertices = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            system.Refresh();
            vertices += system.RebuildDrawList().Vertices.Count;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Five row images and five three-character labels, every frame.
        Assert.Equal(20 * ((5 * 4) + (5 * 3 * 4)), vertices);
    }
}
