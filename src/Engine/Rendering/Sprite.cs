using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot and a pixel density, so its size in world units is known without a backend.
/// The border (left, bottom, right, top, in pixels) marks the parts a sliced draw keeps unstretched.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture Texture { get; }

    public PixelRect Rect { get; }

    /// <summary>Normalized: (0, 0) is the rect's bottom-left, (1, 1) its top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>Size in local world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The drawn box in the sprite's own space: the pivot sits at the origin.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var center = (new Vector2(0.5f, 0.5f) - Pivot) * size;
            return new Bounds(new Vector3(center, 0f), new Vector3(size * 0.5f, 0f));
        }
    }

    /// <summary>Alpha at a point in the sprite's own space (pivot at the origin); 0 outside the rect.</summary>
    public float AlphaAtLocal(Vector2 local)
    {
        var bounds = Bounds;
        if (!bounds.Contains2D(local))
        {
            return 0f;
        }

        var px = Rect.X + ((local.X - bounds.Min.X) * PixelsPerUnit);
        var py = Rect.Y + ((local.Y - bounds.Min.Y) * PixelsPerUnit);
        return Texture.GetAlpha(
            Math.Min((int)px, (int)Rect.XMax - 1),
            Math.Min((int)py, (int)Rect.YMax - 1));
    }

    /// <summary>The texture was made for this sprite alone, so it goes with it and the backend frees its pixels.</summary>
    internal bool OwnsTexture { get; init; }

    protected internal override void DestroyNow()
    {
        MarkDestroyed();
        if (OwnsTexture)
            Texture.DestroyNow();
    }
}
