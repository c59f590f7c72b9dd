using System.Numerics;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>Which of the world's sprites a sprite pass draws, so that the UI can be drawn between them.</summary>
public enum SpriteBand
{
    /// <summary>Every sprite.</summary>
    All,

    /// <summary>The sprites behind the UI: all but those on the layers lifted over it.</summary>
    BehindUi,

    /// <summary>Only the sprites on the layers lifted over the UI (<see cref="SortingLayers.PlaceInFrontOfUi"/>).</summary>
    InFrontOfUi,
}

/// <summary>
/// Draws the engine's sprite render queue through the main camera: sorting order, colour, flips,
/// sliced sprites, material effects and sprite masks. A mask with a custom range shapes only the
/// sprites sorted inside its range.
/// </summary>
public sealed class SpriteLayer(GameLoop loop, EngineTextures? textures = null, SpriteBand band = SpriteBand.All) : IRenderLayer
{
    private const int MaxTrackedMasks = 64;

    private readonly RenderQueue _queue = new();
    private readonly ZoomDetail _detail = new();
    private EngineTextures? _textures = textures;

    public void Draw(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var camera = Camera.Main;
        if (camera is null)
            return;
        _textures ??= new EngineTextures(renderer);
        _queue.Build(loop.Scenes);
        var items = _queue.Items;
        ulong? drawnMasks = null;
        _detail.BeginFrame();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var sprite = item.Renderer;
            var (layer, order) = SortingOf(item);
            if (!InBand(layer))
                continue;
            if (sprite.MaskInteraction != SpriteMaskInteraction.None)
            {
                var masks = MasksAt(layer, order);
                if (drawnMasks != masks)
                {
                    DrawMasks(renderer, camera, masks);
                    drawnMasks = masks;
                }
            }
            DrawSprite(renderer, camera, sprite, EffectOf(sprite));
        }
        _detail.EndFrame();
    }

    private bool InBand(int layer) => band switch
    {
        SpriteBand.BehindUi => !SortingLayers.InFrontOfUi(layer),
        SpriteBand.InFrontOfUi => SortingLayers.InFrontOfUi(layer),
        _ => true,
    };

    /// <summary>The position a renderer is masked at: its outermost sorting group's, else its own.</summary>
    private static (int Layer, int Order) SortingOf(DrawItem item) => item.Group is { } group
        ? (group.SortingLayerValue, group.SortingOrder)
        : (item.Renderer.SortingLayerValue, item.Renderer.SortingOrder);

    /// <summary>The masks acting at a sorting position, one bit per mask in hierarchy order.</summary>
    private ulong MasksAt(int layer, int order)
    {
        var masks = _queue.Masks;
        var set = 0UL;
        for (var i = 0; i < masks.Count && i < MaxTrackedMasks; i++)
        {
            if (masks[i].AffectsSortingPosition(layer, order))
                set |= 1UL << i;
        }
        return set;
    }

    private void DrawMasks(Renderer renderer, Camera camera, ulong set)
    {
        renderer.BeginMask();
        var masks = _queue.Masks;
        for (var i = 0; i < masks.Count && i < MaxTrackedMasks; i++)
        {
            var sprite = masks[i].Sprite;
            if ((set & (1UL << i)) != 0 && sprite is not null && TextureOf(renderer, sprite.Texture) is { } texture)
            {
                var bounds = sprite.Bounds;
                DrawPatch(renderer, camera, masks[i].Transform.LocalToWorldMatrix, texture, sprite.Texture.Height,
                    new Vector2(bounds.Min.X, bounds.Min.Y), new Vector2(bounds.Max.X, bounds.Max.Y),
                    sprite.Rect.X, sprite.Rect.Y, sprite.Rect.XMax, sprite.Rect.YMax, false, false, Color.White, default);
            }
        }
        renderer.EndMask();
    }

    private void DrawSprite(Renderer renderer, Camera camera, SpriteRenderer sprite, SpriteEffect effect)
    {
        var art = sprite.Sprite!;
        if (TextureOf(renderer, art.Texture) is not { } texture)
            return;
        var bounds = sprite.LocalBounds;
        var min = new Vector2(bounds.Min.X, bounds.Min.Y);
        var max = new Vector2(bounds.Max.X, bounds.Max.Y);
        var world = sprite.Transform.LocalToWorldMatrix;
        var rect = art.Rect;
        if (sprite.DrawMode != SpriteDrawMode.Sliced || art.Border == Vector4.Zero)
        {
            DrawPatch(renderer, camera, world, texture, art.Texture.Height, min, max, rect.X, rect.Y, rect.XMax, rect.YMax, sprite.FlipX, sprite.FlipY, sprite.Color, effect, art.Texture);
            return;
        }

        // Border in texture pixels (left, bottom, right, top), kept at its size in local units.
        var grid = new SliceGrid(min, max, art.Border / art.PixelsPerUnit, new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), art.Border);
        for (var row = 0; row < SliceGrid.Cells; row++)
        {
            for (var col = 0; col < SliceGrid.Cells; col++)
            {
                if (grid.TryGetCell(col, row, out var cellMin, out var cellMax, out var px0, out var px1))
                {
                    DrawPatch(renderer, camera, world, texture, art.Texture.Height, cellMin, cellMax,
                        px0.X, px0.Y, px1.X, px1.Y, sprite.FlipX, sprite.FlipY, sprite.Color, effect);
                }
            }
        }
    }

    /// <summary>One textured rectangle of local space; texture pixels are given bottom-up, as sprites count them.</summary>
    private void DrawPatch(Renderer renderer, Camera camera, Matrix4x4 world, GameTexture texture, int textureHeight,
        Vector2 min, Vector2 max, float x0, float y0, float x1, float y1, bool flipX, bool flipY, Color tint, SpriteEffect effect,
        Texture? sharpable = null)
    {
        // The device texture is stored top-down, so the rows are counted from the top.
        var scale = texture.Height / (float)textureHeight;
        var source = new ScreenRect(x0 * scale, (textureHeight - y1) * scale, (x1 - x0) * scale, (y1 - y0) * scale);
        var left = flipX ? max.X : min.X;
        var right = flipX ? min.X : max.X;
        var bottom = flipY ? max.Y : min.Y;
        var top = flipY ? min.Y : max.Y;
        var bottomLeft = ToScreen(camera, world, left, bottom);
        var bottomRight = ToScreen(camera, world, right, bottom);
        var topLeft = ToScreen(camera, world, left, top);
        if (sharpable is not null && _textures is { } textures
            && _detail.TryDraw(renderer, textures, sharpable, texture, source, bottomLeft, bottomRight, topLeft, tint, effect))
            return;
        renderer.DrawQuad(texture, source, bottomLeft, bottomRight, ToScreen(camera, world, right, top), topLeft, tint, effect);
    }

    private static Vector2 ToScreen(Camera camera, Matrix4x4 world, float x, float y)
    {
        var point = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0f), world));
        return new Vector2(point.X, point.Y);
    }

    private static SpriteEffect EffectOf(SpriteRenderer sprite)
    {
        var mask = sprite.MaskInteraction switch
        {
            SpriteMaskInteraction.VisibleInsideMask => MaskInteraction.VisibleInsideMask,
            SpriteMaskInteraction.VisibleOutsideMask => MaskInteraction.VisibleOutsideMask,
            _ => MaskInteraction.None,
        };
        return SpriteEffect.Of(sprite.SharedMaterial, mask);
    }

    private GameTexture? TextureOf(Renderer renderer, Texture texture) => (_textures ??= new EngineTextures(renderer)).Get(texture);
}
