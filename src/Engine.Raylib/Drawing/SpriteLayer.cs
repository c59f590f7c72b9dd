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
    private readonly MaskShape[] _maskShapes = new MaskShape[MaxTrackedMasks];
    private EngineTextures? _textures = textures;

    public void Draw(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var camera = Camera.Main;
        if (camera is null)
            return;
        _textures ??= new EngineTextures(renderer);
        _queue.Build(loop.Scenes);
        var view = camera.WorldToScreenMatrix;
        var items = _queue.Items;
        ulong? drawnMasks = null;
        _detail.BeginFrame();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var sprite = item.Renderer;
            var needsSorting = band != SpriteBand.All || sprite.MaskInteraction != SpriteMaskInteraction.None;
            var (layer, order) = needsSorting ? SortingOf(item) : default;
            if (needsSorting && !InBand(layer))
                continue;
            var bounds = sprite.LocalBounds;
            var toScreen = sprite.Transform.LocalToWorldMatrix * view;
            if (!OnPicture(renderer, toScreen, bounds))
                continue;
            if (sprite.MaskInteraction != SpriteMaskInteraction.None)
            {
                var masks = MasksAt(layer, order);
                if (drawnMasks != masks)
                {
                    DrawMasks(renderer, view, masks);
                    drawnMasks = masks;
                }
            }
            DrawSprite(renderer, toScreen, sprite, bounds, EffectOf(sprite));
        }
        _detail.EndFrame();
    }

    /// <summary>Whether any of a local box lands on the game picture; what lies wholly outside costs no draw.</summary>
    private static bool OnPicture(Renderer renderer, Matrix4x4 toScreen, Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        var origin = Apply(toScreen, min.X, min.Y);
        var across = new Vector2(toScreen.M11, toScreen.M12) * (max.X - min.X);
        var up = new Vector2(toScreen.M21, toScreen.M22) * (max.Y - min.Y);
        var low = Vector2.Min(Vector2.Min(origin, origin + across), Vector2.Min(origin + up, origin + across + up));
        var high = Vector2.Max(Vector2.Max(origin, origin + across), Vector2.Max(origin + up, origin + across + up));
        return high.X >= 0f && high.Y >= 0f && low.X <= renderer.Width && low.Y <= renderer.Height;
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

    private void DrawMasks(Renderer renderer, Matrix4x4 view, ulong set)
    {
        var masks = _queue.Masks;
        var count = 0;
        for (var i = 0; i < masks.Count && i < MaxTrackedMasks; i++)
        {
            var sprite = masks[i].Sprite;
            if ((set & (1UL << i)) == 0 || sprite is null || TextureOf(renderer, sprite.Texture) is not { } texture)
                continue;
            // The mask's sprite as it would be drawn: unflipped, untinted, whole.
            var toScreen = masks[i].Transform.LocalToWorldMatrix * view;
            var min = sprite.Bounds.Min;
            var max = sprite.Bounds.Max;
            var rect = sprite.Rect;
            var scale = texture.Height / (float)sprite.Texture.Height;
            var source = new ScreenRect(rect.X * scale, (sprite.Texture.Height - rect.YMax) * scale, rect.Width * scale, rect.Height * scale);
            var bottomLeft = Apply(toScreen, min.X, min.Y);
            var across = new Vector2(toScreen.M11, toScreen.M12) * (max.X - min.X);
            var up = new Vector2(toScreen.M21, toScreen.M22) * (max.Y - min.Y);
            _maskShapes[count++] = new MaskShape(texture, source, bottomLeft, across, up, masks[i].AlphaCutoff);
        }
        renderer.SetMasks(_maskShapes.AsSpan(0, count));
    }

    private void DrawSprite(Renderer renderer, Matrix4x4 toScreen, SpriteRenderer sprite, Bounds bounds, SpriteEffect effect)
    {
        var art = sprite.Sprite!;
        if (TextureOf(renderer, art.Texture) is not { } texture)
            return;
        var min = new Vector2(bounds.Min.X, bounds.Min.Y);
        var max = new Vector2(bounds.Max.X, bounds.Max.Y);
        var rect = art.Rect;
        if (sprite.DrawMode != SpriteDrawMode.Sliced || art.Border == Vector4.Zero)
        {
            DrawPatch(renderer, toScreen, texture, art.Texture.Height, min, max, rect.X, rect.Y, rect.XMax, rect.YMax, sprite.FlipX, sprite.FlipY, sprite.Color, effect, art.Texture);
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
                    DrawPatch(renderer, toScreen, texture, art.Texture.Height, cellMin, cellMax,
                        px0.X, px0.Y, px1.X, px1.Y, sprite.FlipX, sprite.FlipY, sprite.Color, effect);
                }
            }
        }
    }

    /// <summary>One textured rectangle of local space; texture pixels are given bottom-up, as sprites count them.</summary>
    private void DrawPatch(Renderer renderer, Matrix4x4 toScreen, GameTexture texture, int textureHeight,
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
        // One point and two edges, since the local-to-picture map is affine.
        var bottomLeft = Apply(toScreen, left, bottom);
        var across = new Vector2(toScreen.M11, toScreen.M12) * (right - left);
        var up = new Vector2(toScreen.M21, toScreen.M22) * (top - bottom);
        if (sharpable is not null && _textures is { } textures
            && _detail.TryDraw(renderer, textures, sharpable, texture, source, bottomLeft, bottomLeft + across, bottomLeft + up, tint, effect))
            return;
        renderer.DrawQuad(texture, source, bottomLeft, bottomLeft + across, bottomLeft + across + up, bottomLeft + up, tint, effect);
    }

    private static Vector2 Apply(Matrix4x4 m, float x, float y) => new((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42);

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
