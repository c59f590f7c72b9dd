/*
 * Builds the quads for an image and reports its natural size to the layout. PopulateMesh, which
 * the base class calls when the geometry is stale or the rectangle has changed, picks a shape by
 * type and leaves slicing and filling to ImageGeometry. Setters mark the geometry stale only when
 * a value really changes; a new sprite also marks the layout dirty, because the preferred size
 * comes from it. Drawing and measuring both use OverrideSprite, which falls back to Sprite.
 */
using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Draws a sprite (or a plain colour without one) stretched, nine-sliced or partly filled over its rectangle.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum ImageType
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethodKind
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>The edge a radial sweep starts from.</summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    [SerializeField]
    private IUiSprite? _sprite;

    [SerializeField]
    private ImageType _type;

    [SerializeField]
    private bool _preserveAspect;

    [SerializeField]
    private bool _fillCenter = true;

    [SerializeField]
    private FillMethodKind _fillMethod = FillMethodKind.Radial360;

    [SerializeField]
    private int _fillOrigin;

    [SerializeField]
    private float _fillAmount = 1f;

    [SerializeField]
    private bool _fillClockwise = true;

    [SerializeField]
    private float _pixelsPerUnitMultiplier = 1f;

    private IUiSprite? _overrideSprite;

    public IUiSprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SpriteChanged();
            }
        }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set; not authored.</summary>
    public IUiSprite? OverrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set
        {
            if (!ReferenceEquals(_overrideSprite, value))
            {
                _overrideSprite = value;
                SpriteChanged();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => SetMeshField(ref _type, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetMeshField(ref _preserveAspect, value);
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set => SetMeshField(ref _fillCenter, value);
    }

    public FillMethodKind FillMethod
    {
        get => _fillMethod;
        set => SetMeshField(ref _fillMethod, value);
    }

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value, by fill method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        // Changing the fill method leaves this number as it is, so it then names an edge from
        // another enum: 1 is Right for a horizontal fill but Top for a vertical one.
        set => SetMeshField(ref _fillOrigin, value);
    }

    /// <summary>How much is shown, 0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN is caught first because Math.Clamp would pass it through.
        set => SetMeshField(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetMeshField(ref _fillClockwise, value);
    }

    /// <summary>Larger values make a sliced sprite's borders thinner.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor keeps BorderUnits from dividing by zero.
        set => SetMeshField(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    /// <summary>The sprite's size in canvas units (a sprite of 100 pixels per unit maps one pixel to one unit).</summary>
    public Vector2 NativeSize
    {
        get
        {
            var sprite = OverrideSprite;
            // A 64 by 32 sprite at 50 pixels per unit measures 128 by 64 units; without a sprite
            // the size is zero.
            return sprite is null ? Vector2.Zero : sprite.Size * (100f / PixelsPerUnitOf(sprite));
        }
    }

    public float MinWidth => 0f;

    public float PreferredWidth => NativeSize.X;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => NativeSize.Y;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare: the preferred sizes are computed from the sprite each time they are
    /// read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public override void SetNativeSize()
    {
        if (OverrideSprite is null)
        {
            return;
        }

        var size = NativeSize;
        var rect = RectTransform;
        // Brings the anchors together so that the size delta is the whole size and not an addition
        // to a stretched span.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect)
    {
        var sprite = OverrideSprite;
        mesh.UseTexture(sprite is null ? UiTextureKind.None : UiTextureKind.Sprite, sprite?.Texture);
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        switch (_type)
        {
            // A sliced image without a sprite or with no border falls through to the plain
            // rectangle. Slicing uses the full rectangle, so preserved aspect has no effect on it.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                ImageGeometry.Sliced(mesh, rect, sprite, BorderUnits(sprite), _fillCenter, Color);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(mesh, Fit(rect, sprite), uvMin, uvMax, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, Color);
                break;
            default:
                mesh.AddRect(Fit(rect, sprite), uvMin, uvMax, Color);
                break;
        }
    }

    /// <summary>
    /// The colour is written into the quads, so they must be rebuilt; the tint is not, as the base
    /// class multiplies it in later.
    /// </summary>
    protected override void OnColorChanged() => SetVerticesDirty();

    private void SpriteChanged()
    {
        SetVerticesDirty();
        MarkLayoutDirty();
    }

    private void SetMeshField<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }

    /// <summary>With preserved aspect, the largest rectangle of the sprite's shape inside, placed by the pivot.</summary>
    private Rect Fit(Rect rect, IUiSprite? sprite)
    {
        // Sizes of 0 or less leave the rectangle as it is, which keeps the ratios below from
        // dividing by zero.
        if (!_preserveAspect || sprite is null || sprite.Size.X <= 0f || sprite.Size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var spriteRatio = sprite.Size.X / sprite.Size.Y;
        var rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            // The sprite is wider in shape, so the width is kept: a 200 by 100 sprite in a 100 by
            // 100 rectangle becomes 50 high, moved by 25 at pivot 0.5.
            var height = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + ((rect.Height - height) * pivot.Y), rect.Width, height);
        }

        var width = rect.Height * spriteRatio;
        return new Rect(rect.X + ((rect.Width - width) * pivot.X), rect.Y, width, rect.Height);
    }

    /// <summary>
    /// A border of 10 at 50 pixels per unit is 20 units, and a multiplier of 2 halves it to 10.
    /// </summary>
    private Vector4 BorderUnits(IUiSprite sprite) => sprite.Border * (100f / PixelsPerUnitOf(sprite) / _pixelsPerUnitMultiplier);

    /// <summary>
    /// Treats a value of 0 or less as 100, which maps one pixel to one unit.
    /// </summary>
    private static float PixelsPerUnitOf(IUiSprite sprite) => sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f;
}
