/*
 * Builds small UI trees without a window and checks how UiBatcher groups their draw list. The
 * constructor sets up a canvas on a headless host, the helpers hang plain, textured or empty rects
 * under it, and Batch rebuilds the list and cuts it. The tests then compare batch kinds, vertex
 * ranges, clips and effects. Elements are created in the order they are expected to be drawn, so
 * the order of the helper calls is part of each test.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Raylib.Tests.Drawing;

/// <summary>How the UI layer cuts the draw list into batches: order kept, state changed only where the list needs it.</summary>
public sealed class UiBatcherTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the canvas is
    /// made. xUnit makes a new instance for each test, which gives each one its own host and tree.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _root;
    private readonly Texture _art = new("art", 8, 8);

    public UiBatcherTests()
    {
        Screen.SetSize(1080, 1920);
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        _root = (RectTransform)canvas.Transform;
    }

    public void Dispose() => _host.Dispose();

    private RectTransform Rect(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, new RectTransform());
        var rect = (RectTransform)obj.Transform;
        rect.SetParent(parent ?? _root, false);
        rect.SizeDelta = new Vector2(100f, 100f);
        return rect;
    }

    private Image Plain(string name, Transform? parent = null) => Rect(name, parent).SceneObject.AddComponent<Image>();

    private Image Art(string name, Transform? parent = null)
    {
        var image = Plain(name, parent);
        // Sprites made here share the one _art texture, which is what lets neighbouring images
        // fall into one batch.
        image.Sprite = Sprite.Create(_art).AsUiSprite();
        return image;
    }

    private IReadOnlyList<UiBatch> Batch()
    {
        var batcher = new UiBatcher();
        batcher.Build(UiSystem.Current!.RebuildDrawList());
        return batcher.Batches;
    }

    [Fact]
    public void Neighbours_with_one_texture_share_a_batch_and_a_texture_between_them_splits_it()
    {
        Plain("a");
        Plain("b");
        Art("c");
        Art("d");
        Plain("e");

        var batches = Batch();

        Assert.Equal([UiTextureKind.None, UiTextureKind.Sprite, UiTextureKind.None], batches.Select(b => b.Kind));
        // Each image adds four vertices, so the pairs a, b and c, d give 8 each and e gives 4; e
        // cannot go back to the first batch without being drawn before c and d.
        Assert.Equal([8, 8, 4], batches.Select(b => b.VertexCount));
        Assert.Same(_art, batches[1].Texture);
        // Together the batches cover the list exactly once, in order.
        Assert.Equal([0, 8, 16], batches.Select(b => b.FirstVertex));
    }

    [Fact]
    public void Masked_children_batch_apart_with_their_clip_and_an_effect_material_never_joins()
    {
        Plain("before");
        // The mask's rect carries no Image, so it adds no batch of its own and the count below
        // stays at four.
        var mask = Rect("mask");
        mask.SceneObject.AddComponent<RectMask2D>();
        Plain("inside", mask);
        var dissolving = Plain("dissolving", mask);
        dissolving.Material = new Material("Dissolve");
        dissolving.Material.SetFloat("_FadeAmount", 0.4f);
        Plain("after inside", mask);

        var batches = Batch();

        Assert.Equal(4, batches.Count);
        Assert.False(batches[0].Clipped);
        Assert.All(batches.Skip(1), b => Assert.True(b.Clipped));
        Assert.All(batches.Skip(1), b => Assert.Equal(mask.WorldRect, b.ClipRect));
        // The material's name and its _FadeAmount must arrive as the batch's effect.
        Assert.Equal(SpriteEffect.Dissolve(0.4f), batches[2].Effect);
        // "after inside" has the texture and clip of "inside", yet needs its own batch because the
        // dissolving image lies between them in the order.
        Assert.False(batches[3].Effect.NeedsShader);
    }
}
