/*
 * Exercises sprites and the components that draw or mask with them: world size and bounds, alpha
 * lookup, material copying, mask sorting ranges and texture ownership. Most tests build scene
 * objects in memory, change one property at a time and compare the result with numbers worked out
 * by hand. Steps within a test build on earlier ones, so the order of the assignments matters.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Tests.Rendering;

public sealed class SpriteTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one runs with its own
    /// host, disposed afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance because rotation and scaling leave small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Size is pixels divided by pixels per unit, and the centre is (0.5 - pivot) times size. In
    /// the last row 300 / 100 gives a width of 3, and a pivot of 1 puts the centre at -0.5 * 3 =
    /// -1.5.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100f, 0.5f, 0.5f, 2f, 1f, 0f, 0f)]
    [InlineData(200, 100, 50f, 0.5f, 0.5f, 4f, 2f, 0f, 0f)]
    [InlineData(64, 64, 32f, 0f, 0f, 2f, 2f, 1f, 1f)]
    [InlineData(300, 150, 100f, 1f, 0.5f, 3f, 1.5f, -1.5f, 0f)]
    public void World_size_and_bounds_come_from_pixels_per_unit_and_pivot(int width, int height, float ppu, float pivotX, float pivotY, float sizeX, float sizeY, float centerX, float centerY)
    {
        var texture = new Texture("tex", 512, 512);
        // The rectangle starts at (10, 20) to show that its place in the texture has no effect on
        // size or bounds.
        var sprite = new Sprite(texture, new PixelRect(10, 20, width, height), new Vector2(pivotX, pivotY), ppu);

        Assert.Equal(new Vector2(sizeX, sizeY), sprite.Size);
        Near(new Vector3(centerX, centerY, 0), sprite.Bounds.Center);
        Near(new Vector3(sizeX, sizeY, 0), sprite.Bounds.Size);
    }

    [Fact]
    public void The_renderer_bounds_follow_the_transform_draw_mode_and_flip()
    {
        // The pivot sits on the left edge, so the 2 x 1 sprite has its local centre at (1, 0). An
        // off-centre pivot is what makes flips and rotations visible in the bounds.
        var sprite = new Sprite(new Texture("tex", 200, 100), new PixelRect(0, 0, 200, 100), new Vector2(0, 0.5f));
        var renderer = new SceneObject("r").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Transform.Position = new Vector3(10, 0, 0);
        renderer.Transform.LocalScale = new Vector3(2, 3, 1);

        // The local centre 1 is scaled by 2 and moved by 10, giving 12; the size is 2 * 2 by 1 *
        // 3.
        Near(new Vector3(12, 0, 0), renderer.Bounds.Center);
        Near(new Vector3(4, 3, 0), renderer.Bounds.Size);

        renderer.FlipX = true;
        // Flipping mirrors around the pivot, not the centre: the offset of +2 becomes -2, so 10 -
        // 2 = 8.
        Near(new Vector3(8, 0, 0), renderer.Bounds.Center);

        renderer.FlipX = false;
        renderer.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn takes the offset (2, 0) to (0, 2) and swaps the extents from 4 x 3 to 3 x
        // 4.
        Near(new Vector3(10, 2, 0), renderer.Bounds.Center);
        Near(new Vector3(3, 4, 0), renderer.Bounds.Size);

        renderer.Transform.LocalRotation = Quaternion.Identity;
        renderer.DrawMode = SpriteDrawMode.Sliced;
        // A sliced renderer starts with the sprite's own size. Setting Size then replaces it for
        // this renderer only: 10 x 10 under scale (2, 3) covers 20 x 30, and the sprite stays 2 x
        // 1.
        Assert.Equal(new Vector2(2, 1), renderer.Size);
        renderer.Size = new Vector2(10, 10);
        Near(new Vector3(20, 30, 0), renderer.Bounds.Size);
        Assert.Equal(new Vector2(2, 1), sprite.Size);
    }

    [Fact]
    public void Alpha_is_read_from_pixel_data_at_local_points()
    {
        // 2 x 1 texels: left transparent, right opaque.
        var texture = new Texture("tex", 2, 1, [0, 0, 0, 0, 255, 255, 255, 255]);
        // At one pixel per unit the texels cover x from -1 to 0 and from 0 to 1, so the points at
        // -0.5 and 0.5 hit their centres. A point outside the sprite reads as 0.
        var sprite = Sprite.Create(texture, pixelsPerUnit: 1);

        Assert.Equal(0f, sprite.AlphaAtLocal(new Vector2(-0.5f, 0)));
        Assert.Equal(1f, sprite.AlphaAtLocal(new Vector2(0.5f, 0)));
        Assert.Equal(0f, sprite.AlphaAtLocal(new Vector2(3, 0)));

        var mask = new SceneObject("mask").AddComponent<SpriteMask>();
        mask.Sprite = sprite;
        mask.Transform.Position = new Vector3(5, 0, 0);
        Assert.True(mask.ContainsPoint(new Vector2(5.5f, 0)));
        // 4.5 lies inside the mask's bounds but maps to the transparent texel, so the answer
        // depends on alpha as well as on the rectangle.
        Assert.False(mask.ContainsPoint(new Vector2(4.5f, 0)));
    }

    [Fact]
    public void The_renderer_material_is_its_own_copy_while_the_shared_one_is_shared()
    {
        var shared = new Material("Custom/Dissolve");
        shared.SetFloat("_FadeAmount", 0.25f);
        var a = new SceneObject("a").AddComponent<SpriteRenderer>();
        var b = new SceneObject("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes the copy and also stores it as this renderer's
        // SharedMaterial; later reads return the same copy. The other renderer keeps the shared
        // one with 0.25.
        var own = a.Material;
        own.SetFloat("_FadeAmount", 1f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Custom/Dissolve", own.ShaderName);
        Assert.Equal(0.25f, shared.GetFloat("_FadeAmount"));
        Assert.Equal(0.25f, b.SharedMaterial!.GetFloat("_FadeAmount"));
        // A property that was not set reads as 0.
        Assert.Equal(0f, own.GetFloat("_Progress"));

        // A clone shares the original's copy until it asks for its own.
        var clone = EngineObject.Instantiate(a);
        // This must come before clone.Material is read, because that read gives the clone its own
        // copy.
        Assert.Same(own, clone.SharedMaterial);
        Assert.NotSame(own, clone.Material);
        Assert.Equal(1f, clone.Material.GetFloat("_FadeAmount"));
    }

    [Fact]
    public void Masks_with_a_custom_range_affect_only_renderers_inside_it()
    {
        SortingLayers.DefineInOrder(SortingLayers.Default, "Mask");
        var mask = new SceneObject("hole").AddComponent<SpriteMask>();
        mask.IsCustomRangeActive = true;
        mask.FrontSortingLayerName = "Mask";
        mask.FrontSortingOrder = 10001;
        mask.BackSortingLayerName = "Mask";
        mask.BackSortingOrder = 9999;

        // The back end of the range is exclusive and the front end inclusive: 10000 and 10001 are
        // affected, 9999 is not. The same order in another layer is outside.
        Assert.True(mask.AffectsSortingPosition(SortingLayers.ValueOf("Mask"), 10000));
        Assert.True(mask.AffectsSortingPosition(SortingLayers.ValueOf("Mask"), 10001));
        Assert.False(mask.AffectsSortingPosition(SortingLayers.ValueOf("Mask"), 9999));
        Assert.False(mask.AffectsSortingPosition(SortingLayers.ValueOf("Default"), 10000));

        mask.IsCustomRangeActive = false;
        Assert.True(mask.AffectsSortingPosition(0, -5));
    }
    [Fact]
    public void Destroying_the_sprite_made_from_svg_art_destroys_its_texture_and_a_shared_texture_outlives_its_sprites()
    {
        // A converted sprite owns the texture made for it and takes it along when destroyed, while
        // Sprite.Create only borrows the texture it is given.
        var converted = (Sprite)new SvgSpriteConverter().Convert(ImageAssetOf("Assets/art.svg"));
        EngineObject.DestroyImmediate(converted);
        Assert.True(converted.Texture.IsDestroyed);

        var shared = new Texture("shared", 8, 8);
        var plain = Sprite.Create(shared);
        EngineObject.DestroyImmediate(plain);
        Assert.False(shared.IsDestroyed);
    }

    private static Tessamoor.Engine.Content.ImageAsset ImageAssetOf(string key) =>
        new(key, Tessamoor.Engine.Content.ImageFormat.Svg, 40, 20, "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'/>"u8.ToArray());
}
