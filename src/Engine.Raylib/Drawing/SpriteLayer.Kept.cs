using System.Numerics;
using System.Runtime.CompilerServices;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// What plain sprites drew, kept per queue slot, so that a frame draws a sprite that did not change by copying its quad
/// into the batch instead of reading the sprite, its transform and its art again. A sprite a spinner turns keeps its
/// quad split into the parts that go with the cosine and the sine of its angle, so only the angle is read. The sprite
/// and its transform mark the slot when they change (see <see cref="ChangeMarks"/>); a marked slot is read in full
/// once and kept again.
/// </summary>
public sealed partial class SpriteLayer
{
    /// <summary>
    /// Sets what the slot keeps, once the sprite and its transform watch it; false, keeping nothing, when another layer
    /// holds their watch. A watch lasts until the slots start again, so a slot kept again after a mark is still watched.
    /// </summary>
    private bool Keep(int slot, KeptKind kind, SpriteRenderer sprite, Transform transform)
    {
        ref var kept = ref _kept[slot];
        if (!kept.Watched)
        {
            kept.Watched = sprite.WatchDrawChanges(_spriteMarks, slot) && transform.WatchDrawChanges(_placeMarks, slot);
            if (!kept.Watched)
                return false;
        }
        _kinds[slot] = kind;
        return true;
    }

    /// <summary>
    /// Keeps what a plain sprite shows (its device texture, colour, texture coordinates and box) and, unless it is
    /// <see cref="KeptKind.Moved"/>, its place on the picture as just drawn.
    /// </summary>
    private void KeepQuad(ref KeptQuad kept, KeptKind kind, Texture texture, in Placement placement, Vector4 box, Vector4 uv,
        Vector2 bottomLeft, Vector2 across, Vector2 up)
    {
        kept.TextureId = _lastId;
        kept.Svg = _lastIsSvg;
        kept.Color = _lastPacked;
        // Written only when it differs, as a reference costs the collector's bookkeeping.
        if (!ReferenceEquals(kept.Texture, texture))
            kept.Texture = texture;
        kept.Uv = uv;
        kept.Box = box;
        if (kind != KeptKind.Moved)
            KeepPlace(ref kept, kind, placement, bottomLeft, across, up);
    }

    private static void KeepPlace(ref KeptQuad kept, KeptKind kind, in Placement placement, Vector2 bottomLeft, Vector2 across, Vector2 up)
    {
        if (kind == KeptKind.Turning)
        {
            var box = kept.Box;
            kept.Angle = placement.Angle;
            kept.Origin = placement.Origin;
            kept.OriginCos = (placement.XCos * box.X) + (placement.YCos * box.Y);
            kept.OriginSin = (placement.XSin * box.X) + (placement.YSin * box.Y);
            kept.AcrossCos = placement.XCos * box.Z;
            kept.AcrossSin = placement.XSin * box.Z;
            kept.UpCos = placement.YCos * box.W;
            kept.UpSin = placement.YSin * box.W;
            return;
        }

        kept.Origin = bottomLeft;
        kept.AcrossCos = across;
        kept.UpCos = up;
    }

    /// <summary>How a placed plain sprite is kept: still while nothing turns it, turning while only a spinner's angle moves it.</summary>
    private static KeptKind PlacedKind(Transform transform, in Placement placement) =>
        !transform.FollowsSpinner ? KeptKind.Still : placement.Turning ? KeptKind.Turning : KeptKind.None;

    /// <summary>
    /// Draws a sprite whose transform moved, or moved last frame, from what it shows as kept, reading only its
    /// transform. With <paramref name="keepPlace"/> (no move since the last frame) its place is kept too. False when
    /// the sprite must be read in full: SVG art, or a texture no longer the one kept.
    /// </summary>
    private bool DrawMoved(Renderer renderer, int slot, Transform transform, in Matrix4x4 view, bool keepPlace)
    {
        ref var kept = ref _kept[slot];
        if (kept.Svg || !SameDeviceTexture(renderer, kept))
            return false;
        ref var placement = ref _placements[slot];
        PlaceIfMoved(ref placement, transform, view);
        var box = kept.Box;
        var bottomLeft = placement.Origin + (placement.X * box.X) + (placement.Y * box.Y);
        var across = placement.X * box.Z;
        var up = placement.Y * box.W;
        var kind = keepPlace ? PlacedKind(transform, placement) : KeptKind.Moved;
        var shown = OnPicture(renderer, bottomLeft, across, up);
        if (shown)
            BatchKept(renderer, kept, bottomLeft, across, up);
        // A still sprite off the picture stays off it until marked; a turning one may turn onto it.
        _kinds[slot] = kind == KeptKind.Still && !shown ? KeptKind.Hidden : kind;
        if (kind == KeptKind.Turning || (kind == KeptKind.Still && shown))
            KeepPlace(ref kept, kind, placement, bottomLeft, across, up);
        return true;
    }

    /// <summary>
    /// Draws a still sprite's kept quad; false when its texture is no longer the one it was kept with, or when it is SVG
    /// art while a sharp part is held, which the full reading lets go of when it no longer serves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ReplayStill(Renderer renderer, in KeptQuad kept)
    {
        if ((kept.Svg && _detail.Active) || !SameDeviceTexture(renderer, kept))
            return false;
        BatchKept(renderer, kept, kept.Origin, kept.AcrossCos, kept.UpCos);
        return true;
    }

    /// <summary>Draws a sprite a spinner turns at its spinner's current angle; false when its texture changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ReplayTurning(Renderer renderer, in KeptQuad kept)
    {
        if (!SameDeviceTexture(renderer, kept))
            return false;
        var (sin, cos) = MathF.SinCos(kept.Angle.Radians);
        var bottomLeft = kept.Origin + (kept.OriginCos * cos) + (kept.OriginSin * sin);
        var across = (kept.AcrossCos * cos) + (kept.AcrossSin * sin);
        var up = (kept.UpCos * cos) + (kept.UpSin * sin);
        if (OnPicture(renderer, bottomLeft, across, up))
            BatchKept(renderer, kept, bottomLeft, across, up);
        return true;
    }

    /// <summary>The kept texture and colour on the parallelogram at <paramref name="bottomLeft"/> with these two edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BatchKept(Renderer renderer, in KeptQuad kept, Vector2 bottomLeft, Vector2 across, Vector2 up)
    {
        var bottomRight = bottomLeft + across;
        renderer.BatchQuad(_lastId, kept.Uv.X, kept.Uv.Y, kept.Uv.Z, kept.Uv.W, bottomLeft, bottomRight, bottomRight + up, bottomLeft + up, kept.Color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SameDeviceTexture(Renderer renderer, in KeptQuad kept) =>
        DeviceTexture(renderer, kept.Texture!) && _lastId == kept.TextureId;

    private enum KeptKind : byte
    {
        /// <summary>Read in full this frame.</summary>
        None,

        /// <summary>Draws nothing until marked: off the picture, or outside this layer's band.</summary>
        Hidden,

        /// <summary>Draws its kept quad.</summary>
        Still,

        /// <summary>Draws its kept quad turned by its spinner's current angle.</summary>
        Turning,

        /// <summary>Keeps what it shows but not its place, which is read again from its transform.</summary>
        Moved,
    }

    /// <summary>What a sprite read in full may keep: all of it, only what it shows (its transform moved), or nothing.</summary>
    private enum Keeping
    {
        All,
        Sprite,
        Nothing,
    }

    private struct KeptQuad
    {
        public bool Svg;
        public bool Watched;
        public uint TextureId;
        public uint Color;
        public Texture? Texture;

        // Texture coordinates: left, top, right, bottom.
        public Vector4 Uv;

        // The drawn box in local units: left, bottom, width and height, mirrored by the flips.
        public Vector4 Box;

        // The bottom-left corner and the two edges in picture pixels. A still sprite keeps them whole (in Origin,
        // AcrossCos and UpCos); a turning one keeps each as a part fixed, a part times the cosine and a part times the sine.
        public Vector2 Origin;
        public Vector2 OriginCos;
        public Vector2 OriginSin;
        public Vector2 AcrossCos;
        public Vector2 AcrossSin;
        public Vector2 UpCos;
        public Vector2 UpSin;
        public SpinnerAngle Angle;
    }
}
