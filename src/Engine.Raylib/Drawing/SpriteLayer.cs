using System.Numerics;
using System.Runtime.CompilerServices;
using Tessamoor.Engine.Core;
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
public sealed partial class SpriteLayer(GameLoop loop, EngineTextures? textures = null, SpriteBand band = SpriteBand.All, RenderQueue? queue = null) : IRenderLayer
{
    private const int MaxTrackedMasks = 64;

    // Layers of other bands may share one queue: the second build of a frame finds nothing changed.
    private readonly RenderQueue _queue = queue ?? new();
    private readonly ZoomDetail _detail = new();
    private readonly MaskShape[] _maskShapes = new MaskShape[MaxTrackedMasks];
    private EngineTextures? _textures = textures;

    // The device texture of the last sprite drawn, since neighbours in the queue mostly share one.
    private Texture? _lastTexture;
    private GameTexture? _lastDevice;
    private uint _lastId;
    private float _lastUScale;
    private float _lastVScale;
    private bool _lastIsSvg;
    private Color _lastColor;
    private uint _lastPacked;

    // Each queued sprite's map to the picture, kept while its transform, the queue's order and the view stay the same,
    // so a still sprite is drawn without reading its world matrix again.
    private Placement[] _placements = [];
    private int _placementsRevision = -1;
    private Matrix4x4 _placementsView;

    // What each queued sprite drew last, kept until the sprite or its transform marks its slot. The kinds are apart
    // from the quads, so a frame's pass over sprites that changed reads no quad.
    private KeptKind[] _kinds = [];
    private KeptQuad[] _kept = [];
    private readonly ChangeMarks _spriteMarks = new();
    private readonly ChangeMarks _placeMarks = new();
    private Renderer? _keptFor;
    private Vector2 _keptScale;
    private int _keptLayers;

    // The parent whose map to the picture was read last, by columns of the picture's x and y.
    private Transform? _parentOf;
    private int _parentVersion;
    private bool _parentKnown;
    private Vector2 _parentX;
    private Vector2 _parentY;
    private Vector2 _parentZ;
    private Vector2 _parentOrigin;

    // Runs every frame for every sprite: compiled fully from the first frame, not after the runtime's warm-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var camera = Camera.Main;
        if (camera is null)
            return;
        renderer.RequireFrame();
        _textures ??= new EngineTextures(renderer);
        _queue.Build(loop.Scenes);
        var view = camera.WorldToScreenMatrix;
        var items = _queue.DrawOrder;
        KeepPlacements(renderer, items.Length, view);
        _spriteMarks.Take();
        _placeMarks.Take();
        ulong? drawnMasks = null;
        _detail.BeginFrame();
        _lastColor = Color.White;
        _lastPacked = Color.White.ToPacked();
        for (var i = 0; i < items.Length; i++)
        {
            var spriteChanged = _spriteMarks.WasMarked(i);
            var moved = _placeMarks.WasMarked(i);
            if (!spriteChanged)
            {
                var kind = _kinds[i];
                if (!moved)
                {
                    switch (kind)
                    {
                        case KeptKind.Hidden:
                            continue;
                        case KeptKind.Still when ReplayStill(renderer, _kept[i]):
                            continue;
                        case KeptKind.Turning when ReplayTurning(renderer, _kept[i]):
                            continue;
                        case KeptKind.Moved when DrawMoved(renderer, i, items[i].Transform, view, keepPlace: true):
                            continue;
                    }
                }
                else if (kind is KeptKind.Still or KeptKind.Turning or KeptKind.Moved && DrawMoved(renderer, i, items[i].Transform, view, keepPlace: false))
                {
                    continue;
                }
            }

            _kinds[i] = KeptKind.None;
            ref readonly var item = ref items[i];
            var sprite = item.Renderer;
            var needsSorting = band != SpriteBand.All || sprite.MaskInteraction != SpriteMaskInteraction.None;
            var (layer, order) = needsSorting ? SortingOf(item) : default;
            if (needsSorting && !InBand(layer))
            {
                // Which band a sprite is in moves only with its sorting, which makes a new queue revision.
                if (sprite.MaskInteraction == SpriteMaskInteraction.None)
                    _kinds[i] = KeptKind.Hidden;
                continue;
            }
            var art = sprite.Sprite;
            if (art is null)
                continue;
            if (sprite.MaskInteraction == SpriteMaskInteraction.None && sprite.SharedMaterial is null
                && (sprite.DrawMode != SpriteDrawMode.Sliced || art.Border == Vector4.Zero))
            {
                ref var placement = ref _placements[i];
                var transform = item.Transform;
                PlaceIfMoved(ref placement, transform, view);
                // What changed since the last frame is drawn but not kept: a sprite moved every frame keeps only what
                // it shows, and its place is kept once a frame has passed without a move.
                var keep = spriteChanged ? Keeping.Nothing : moved ? Keeping.Sprite : Keeping.All;
                DrawPlain(renderer, placement, i, keep, sprite, transform, art);
                continue;
            }
            var toScreen = sprite.Transform.LocalToWorldMatrix * view;
            var bounds = sprite.LocalBounds;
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

    /// <summary>
    /// The common sprite: one whole rectangle, no material, no mask. Its corners go straight into the renderer's batch;
    /// only magnified SVG art takes the longer way, to be kept sharp. What <paramref name="keeping"/> allows of what it
    /// drew is kept at <paramref name="slot"/>, so later frames draw it again without reading the sprite until it or
    /// its transform marks the slot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawPlain(Renderer renderer, in Placement toScreen, int slot, Keeping keeping, SpriteRenderer sprite, Transform transform, Sprite art)
    {
        var size = sprite.Size;
        var pivot = art.Pivot;
        var flipX = sprite.FlipX;
        var flipY = sprite.FlipY;
        // The drawn box mirrors about the pivot when flipped, and the texture runs the other way across it.
        var halfX = size.X * 0.5f;
        var halfY = size.Y * 0.5f;
        var centerX = (0.5f - pivot.X) * size.X;
        var centerY = (0.5f - pivot.Y) * size.Y;
        var left = flipX ? halfX - centerX : centerX - halfX;
        var bottom = flipY ? halfY - centerY : centerY - halfY;
        var width = flipX ? -size.X : size.X;
        var height = flipY ? -size.Y : size.Y;
        var bottomLeft = toScreen.Origin + (toScreen.X * left) + (toScreen.Y * bottom);
        var across = toScreen.X * width;
        var up = toScreen.Y * height;
        var rect = art.Rect;
        if (!DeviceTexture(renderer, art.Texture, art.Texture.NativeHandle is null ? ShownScale(renderer, across, up, rect) : 0f))
            return;
        var textureHeight = art.Texture.Height;
        var uv = new Vector4(rect.X * _lastUScale, (textureHeight - rect.YMax) * _lastVScale, rect.XMax * _lastUScale, (textureHeight - rect.Y) * _lastVScale);
        var color = sprite.Color;
        if (color != _lastColor)
        {
            _lastColor = color;
            _lastPacked = color.ToPacked();
        }
        var box = new Vector4(left, bottom, width, height);
        var keep = keeping switch
        {
            Keeping.All => PlacedKind(transform, toScreen),
            // SVG art is read in full each time: whether it shows magnified moves with its place.
            Keeping.Sprite when !_lastIsSvg => KeptKind.Moved,
            _ => KeptKind.None,
        };
        if (keep == KeptKind.Turning && _lastIsSvg)
            keep = KeptKind.None;
        if (!OnPicture(renderer, bottomLeft, across, up))
        {
            // A turning or moving sprite may come onto the picture; a still one stays off it until it is marked.
            if (keep == KeptKind.Still)
                Keep(slot, KeptKind.Hidden, sprite, transform);
            else if (keep != KeptKind.None && Keep(slot, keep, sprite, transform))
                KeepQuad(ref _kept[slot], keep, art.Texture, toScreen, box, uv, bottomLeft, across, up);
            return;
        }
        var bottomRight = bottomLeft + across;
        var topLeft = bottomLeft + up;
        var topRight = bottomRight + up;
        if (_lastIsSvg && (_detail.Active || Magnified(across, up, rect)))
        {
            var scale = _lastDevice!.Height / (float)textureHeight;
            var source = new ScreenRect(rect.X * scale, (textureHeight - rect.YMax) * scale, rect.Width * scale, rect.Height * scale);
            if (_detail.TryDraw(renderer, _textures!, art.Texture, _lastDevice, source, bottomLeft, bottomRight, topLeft, color, default))
                return;
        }
        renderer.BatchQuad(_lastId, uv.X, uv.Y, uv.Z, uv.W, bottomLeft, bottomRight, topRight, topLeft, _lastPacked);
        if (keep != KeptKind.None && Keep(slot, keep, sprite, transform))
            KeepQuad(ref _kept[slot], keep, art.Texture, toScreen, box, uv, bottomLeft, across, up);
    }

    /// <summary>
    /// The sprite's placement from its local axes and position and its parent's map to the picture, so a sprite that
    /// moves costs no matrix product of its own. Siblings drawn in a row share their parent's map. A sprite a spinner
    /// turns keeps the rest of its placement while only its angle moves, and reads nothing else of its transform.
    /// </summary>
    private void Place(ref Placement placement, Transform transform, int version, in Matrix4x4 view)
    {
        if (transform.TryGetSpinnerTurn(out var angle, out var steady))
        {
            if (!placement.Turning || placement.Steady != steady || !placement.Known)
            {
                ParentMap(transform.Parent, view);
                var position = transform.LocalPosition;
                var scale = transform.LocalScale;
                placement.Origin = _parentOrigin + (_parentX * position.X) + (_parentY * position.Y) + (_parentZ * position.Z);
                placement.XCos = _parentX * scale.X;
                placement.XSin = _parentY * scale.X;
                placement.YCos = _parentY * scale.Y;
                placement.YSin = -_parentX * scale.Y;
                placement.Steady = steady;
                placement.Turning = true;
            }

            placement.Angle = angle;
            var (sin, cos) = MathF.SinCos(angle.Radians);
            placement.X = (placement.XCos * cos) + (placement.XSin * sin);
            placement.Y = (placement.YCos * cos) + (placement.YSin * sin);
            placement.Version = version;
            placement.Known = true;
            return;
        }

        ParentMap(transform.Parent, view);
        transform.GetLocalAxes(out var axisX, out var axisY);
        var local = transform.LocalPosition;
        placement.Origin = _parentOrigin + (_parentX * local.X) + (_parentY * local.Y) + (_parentZ * local.Z);
        placement.X = (_parentX * axisX.X) + (_parentY * axisX.Y) + (_parentZ * axisX.Z);
        placement.Y = (_parentX * axisY.X) + (_parentY * axisY.Y) + (_parentZ * axisY.Z);
        placement.Version = version;
        placement.Turning = false;
        placement.Known = true;
    }

    private void PlaceIfMoved(ref Placement placement, Transform transform, in Matrix4x4 view)
    {
        var version = transform.Version;
        if (placement.Version != version || !placement.Known)
            Place(ref placement, transform, version, view);
    }

    /// <summary>Reads the parent's map to the picture unless it is the one read last and has not changed.</summary>
    private void ParentMap(Transform? parent, in Matrix4x4 view)
    {
        if (ReferenceEquals(parent, _parentOf) && _parentKnown && (parent is null || parent.Version == _parentVersion))
            return;
        var toScreen = parent is null ? view : parent.LocalToWorldMatrix * view;
        _parentX = new Vector2(toScreen.M11, toScreen.M12);
        _parentY = new Vector2(toScreen.M21, toScreen.M22);
        _parentZ = new Vector2(toScreen.M31, toScreen.M32);
        _parentOrigin = new Vector2(toScreen.M41, toScreen.M42);
        _parentOf = parent;
        _parentVersion = parent?.Version ?? 0;
        _parentKnown = true;
    }

    /// <summary>
    /// Keeps each queued sprite's placement and what it drew while the queue's order, the view, the picture and the
    /// sorting layers stay the same; otherwise starts them again, which also lets go of every watch on the sprites.
    /// </summary>
    private void KeepPlacements(Renderer renderer, int count, Matrix4x4 view)
    {
        if (_placements.Length >= count && _placementsRevision == _queue.Revision && _placementsView == view
            && ReferenceEquals(renderer, _keptFor) && _keptScale == renderer.TargetScale && _keptLayers == SortingLayers.Version)
            return;
        if (_placements.Length < count)
        {
            _placements = new Placement[Math.Max(count, _placements.Length * 2)];
            _kinds = new KeptKind[_placements.Length];
            _kept = new KeptQuad[_placements.Length];
        }
        else
        {
            Array.Clear(_placements);
            Array.Clear(_kinds);
            Array.Clear(_kept);
        }
        _spriteMarks.Reset(_placements.Length);
        _placeMarks.Reset(_placements.Length);
        _placementsRevision = _queue.Revision;
        _placementsView = view;
        _keptFor = renderer;
        _keptScale = renderer.TargetScale;
        _keptLayers = SortingLayers.Version;
        _parentKnown = false;
        _parentOf = null;
    }

    /// <summary>The affine map from a sprite's local plane to the picture, and the transform version it was read at.</summary>
    private struct Placement
    {
        public Vector2 Origin;
        public Vector2 X;
        public Vector2 Y;
        public int Version;
        public bool Known;

        // For a sprite a spinner turns: the transform's version without the turns, and the axes' parts that go with
        // the cosine and the sine of its angle.
        public bool Turning;
        public int Steady;
        public Vector2 XCos;
        public Vector2 XSin;
        public Vector2 YCos;
        public Vector2 YSin;
        public SpinnerAngle Angle;
    }

    /// <summary>Whether the sprite shows more game pixels than its texture pixels along either side.</summary>
    private bool Magnified(Vector2 across, Vector2 up, PixelRect rect)
    {
        var scale = _lastDevice!.Height / (float)_lastTexture!.Height;
        var limit = ZoomDetail.Magnified * scale;
        return across.LengthSquared() > rect.Width * rect.Width * limit * limit || up.LengthSquared() > rect.Height * rect.Height * limit * limit;
    }

    /// <summary>
    /// Picture pixels per texture pixel of a sprite's rect drawn on these two edges (game pixels): the size its art is
    /// first drawn at.
    /// </summary>
    private static float ShownScale(Renderer renderer, Vector2 across, Vector2 up, PixelRect rect)
    {
        var scale = MathF.Max(renderer.TargetScale.X, renderer.TargetScale.Y);
        return scale * MathF.Max(across.Length() / MathF.Max(rect.Width, 1f), up.Length() / MathF.Max(rect.Height, 1f));
    }

    /// <summary>Makes the sprite's texture the current one; false when it has none on the device.</summary>
    private bool DeviceTexture(Renderer renderer, Texture texture, float shownScale = 0f)
    {
        if (ReferenceEquals(texture, _lastTexture) && _lastDevice is { IsDisposed: false } last && ReferenceEquals(texture.NativeHandle, last))
            return true;
        var device = TextureOf(renderer, texture, shownScale);
        _lastTexture = device is null ? null : texture;
        _lastDevice = device;
        if (device is null)
            return false;
        var native = device.Native;
        // Device rows run top-down; the texture may be held at another size than the engine's own.
        var scale = native.Height / (float)texture.Height;
        _lastId = native.Id;
        _lastUScale = scale / native.Width;
        _lastVScale = scale / native.Height;
        _lastIsSvg = _textures!.SvgPathOf(texture) is not null;
        return true;
    }

    /// <summary>Whether any of a local box lands on the game picture; what lies wholly outside costs no draw.</summary>
    private static bool OnPicture(Renderer renderer, Matrix4x4 toScreen, Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        var origin = Apply(toScreen, min.X, min.Y);
        var across = new Vector2(toScreen.M11, toScreen.M12) * (max.X - min.X);
        var up = new Vector2(toScreen.M21, toScreen.M22) * (max.Y - min.Y);
        return OnPicture(renderer, origin, across, up);
    }

    /// <summary>Whether any of the parallelogram at <paramref name="origin"/> with these two edges lands on the picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OnPicture(Renderer renderer, Vector2 origin, Vector2 across, Vector2 up)
    {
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
        var min = new Vector2(bounds.Min.X, bounds.Min.Y);
        var max = new Vector2(bounds.Max.X, bounds.Max.Y);
        var rect = art.Rect;
        var shown = art.Texture.NativeHandle is null
            ? ShownScale(renderer, new Vector2(toScreen.M11, toScreen.M12) * (max.X - min.X), new Vector2(toScreen.M21, toScreen.M22) * (max.Y - min.Y), rect)
            : 0f;
        if (TextureOf(renderer, art.Texture, shown) is not { } texture)
            return;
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

    private GameTexture? TextureOf(Renderer renderer, Texture texture, float shownScale = 0f) =>
        (_textures ??= new EngineTextures(renderer)).Get(texture, shownScale);
}
