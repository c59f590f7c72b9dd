using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

/// <summary>What canvas groups and rect masks do, seen from the draw list and from the ray caster at once.</summary>
public sealed class GroupAndMaskRulesTests : IDisposable
{
    private static readonly Vector2 Centre = new(540f, 960f);
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(1f, true, 1f, true, false, 1f, true)]
    [InlineData(0.5f, true, 0.5f, true, false, 0.25f, true)] // alphas multiply
    [InlineData(0f, true, 1f, true, false, 0f, true)] // an invisible group still takes pointers
    [InlineData(1f, true, 1f, false, false, 1f, false)] // a group that lets pointers through still draws
    [InlineData(0.5f, false, 0.5f, true, false, 0.25f, false)] // an outer pass-through wins over an inner group
    [InlineData(0.5f, false, 0.8f, true, true, 0.8f, true)] // unless the inner group ignores its parents
    public void Nested_groups_set_the_drawn_alpha_and_whether_pointers_hit(
        float outerAlpha, bool outerBlocks, float innerAlpha, bool innerBlocks, bool innerIgnores, float drawnAlpha, bool hit)
    {
        var outer = Group("outer", _ui.Root, outerAlpha, outerBlocks, false);
        var inner = Group("inner", outer.Transform, innerAlpha, innerBlocks, innerIgnores);
        var image = _ui.Add<Image>("image", new Vector2(100f, 100f), inner.Transform);

        var list = UiSystem.Current!.RebuildDrawList();

        var item = Assert.Single(list.Items);
        Assert.Same(image, item.Graphic);
        Assert.Equal(drawnAlpha, list.Vertices[item.FirstVertex].Color.A, 4);
        Assert.Equal(hit, HitsAt(Centre).Contains("image"));
    }

    [Theory]
    [InlineData(0f, true, 0f, true)] // inside the mask
    [InlineData(80f, true, 40f, true)] // half out: the part inside is drawn and hit
    [InlineData(80f, true, 70f, false)] // ... the part outside is not hit
    [InlineData(300f, false, 300f, false)] // wholly outside: neither drawn nor hit
    public void A_rect_mask_clips_what_is_drawn_and_what_pointers_hit_alike(float offset, bool drawn, float probe, bool hit)
    {
        var view = _ui.Rect("view", new Vector2(100f, 100f));
        view.SceneObject.AddComponent<RectMask2D>();
        var image = _ui.Add<Image>("image", new Vector2(100f, 100f), view);
        image.RectTransform.AnchoredPosition = new Vector2(offset, 0f);

        var list = UiSystem.Current!.RebuildDrawList();

        Assert.Equal(drawn, list.Graphics.Contains(image));
        if (drawn)
        {
            var item = Assert.Single(list.Items);
            Assert.True(item.Clipped);
            Assert.Equal(view.WorldRect, item.ClipRect);
        }

        Assert.Equal(hit, HitsAt(Centre + new Vector2(probe, 0f)).Contains("image"));
    }

    private CanvasGroup Group(string name, Transform parent, float alpha, bool blocks, bool ignoresParents)
    {
        var group = _ui.Rect(name, new Vector2(400f, 400f), parent).SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        group.IgnoreParentGroups = ignoresParents;
        return group;
    }

    private string[] HitsAt(Vector2 point)
    {
        var hits = new List<RaycastResult>();
        _ui.Raycaster.RaycastAt(point, hits);
        return [.. hits.Select(h => h.SceneObject!.Name)];
    }
}
