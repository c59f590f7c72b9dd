using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>
/// A text label: plain or rich text laid out in its rectangle with nine-way alignment, wrapping and truncation. The
/// layout is kept until the text, a setting or the rectangle's size changes.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private static ITextLayouter? _defaultLayouter;

    [SerializeField]
    private string _text = string.Empty;

    [SerializeField]
    private float _fontSize = 32f;

    [SerializeField]
    private TextAnchor _alignment = TextAnchor.UpperLeft;

    [SerializeField]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    [SerializeField]
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    [SerializeField]
    private bool _richText = true;

    [SerializeField]
    private float _lineSpacing = 1f;

    [SerializeField]
    private bool _resizeTextForBestFit;

    [SerializeField]
    private int _resizeTextMinSize = 10;

    [SerializeField]
    private int _resizeTextMaxSize = 40;

    private readonly LabelLayout _layout = new();
    private readonly LabelLayout _measure = new();
    private ITextLayouter? _layouter;
    private LabelSettings _laidOutWith;
    private ITextLayouter? _laidOutBy;
    private string? _laidOutText;
    private float _bestFitSize;
    private int _maxVisibleCharacters = -1;

    static Label()
    {
        StaticState.Register(nameof(Label), () => _defaultLayouter = null);
    }

    /// <summary>The layouter of labels that have none of their own; the shipped fonts unless set.</summary>
    public static ITextLayouter DefaultLayouter
    {
        get => _defaultLayouter ??= TextLayouters.CreateDefault();
        set => _defaultLayouter = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>This label's own layouter, or null for the default.</summary>
    public ITextLayouter? Layouter
    {
        get => _layouter;
        set => SetTextField(ref _layouter, value);
    }

    public string Text
    {
        get => _text;
        set => SetTextField(ref _text, value ?? string.Empty);
    }

    /// <summary>
    /// How many of the text's visible characters are drawn, counted as the layout counts them (rich-text tags are not
    /// characters); negative draws all. The layout is always of the whole text, so revealing more characters neither
    /// lays the text out again nor moves what is already shown.
    /// </summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisibleCharacters;
        set
        {
            value = Math.Max(-1, value);
            if (value == _maxVisibleCharacters)
            {
                return;
            }

            _maxVisibleCharacters = value;
            SetVerticesDirty();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetTextField(ref _fontSize, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetTextField(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetTextField(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => SetTextField(ref _verticalOverflow, value);
    }

    public bool RichText
    {
        get => _richText;
        set => SetTextField(ref _richText, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetTextField(ref _lineSpacing, value);
    }

    /// <summary>Shrinks the font between the minimum and maximum size until the text fits the rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => SetTextField(ref _resizeTextForBestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => SetTextField(ref _resizeTextMinSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => SetTextField(ref _resizeTextMaxSize, value);
    }

    /// <summary>The font size in use: the authored size, or the best fit's choice.</summary>
    public float EffectiveFontSize
    {
        get
        {
            _ = Layout;
            return _bestFitSize;
        }
    }

    /// <summary>The layout at the rectangle's current size.</summary>
    public LabelLayout Layout
    {
        get
        {
            var size = RectTransform.Rect.Size;
            var settings = SettingsFor(_fontSize, size.X, size.Y);
            var layouter = _layouter ?? DefaultLayouter;
            if (!ReferenceEquals(_laidOutText, _text) || settings != _laidOutWith || !ReferenceEquals(layouter, _laidOutBy))
            {
                _laidOutText = _text;
                _laidOutWith = settings;
                _laidOutBy = layouter;
                LayOut(layouter, settings);
                SetVerticesDirty();
            }

            return _layout;
        }
    }

    /// <summary>Width of the text on one line (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            (_layouter ?? DefaultLayouter).Layout(_text, SettingsFor(_fontSize, 0f, 0f), _measure);
            return _measure.PreferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            (_layouter ?? DefaultLayouter).Layout(_text, SettingsFor(_fontSize, RectTransform.Rect.Width, 0f), _measure);
            return _measure.PreferredHeight;
        }
    }

    public float MinWidth => 0f;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect)
    {
        var layout = Layout;
        var glyphs = layout.Glyphs;
        if (glyphs is null || layout.Atlas is null)
        {
            return;
        }

        var pageSize = (float)layout.Atlas.PageSize;
        var color = Color;
        var quads = glyphs.Quads;
        var limit = _maxVisibleCharacters;

        // An ellipsis (no character of its own) belongs to the end of the text, so it waits for the whole text.
        var ellipsisShown = limit < 0 || limit >= glyphs.Chars.Count;

        // Room for the whole text at once, so a reveal does not grow the mesh character by character.
        mesh.EnsureQuadCapacity(quads.Count);
        for (var i = 0; i < quads.Count; i++)
        {
            var quad = quads[i];
            if (limit >= 0 && (quad.CharIndex < 0 ? !ellipsisShown : quad.CharIndex >= limit))
            {
                continue;
            }

            mesh.UseTexture(UiTextureKind.GlyphPage, layout.Atlas, quad.Page);

            // Layout space has its origin at the box's top-left with y down; the rectangle's has y up.
            var x0 = rect.X + quad.Dest.X;
            var x1 = rect.X + quad.Dest.Right;
            var y0 = rect.YMax - quad.Dest.Bottom;
            var y1 = rect.YMax - quad.Dest.Y;
            var u0 = quad.Source.X / pageSize;
            var u1 = (quad.Source.X + quad.Source.Width) / pageSize;

            // Atlas rows run top to bottom, so the bottom of the glyph is the larger row.
            var vTop = quad.Source.Y / pageSize;
            var vBottom = (quad.Source.Y + quad.Source.Height) / pageSize;
            var c = Tinted(quad.Color, color);
            var top = quad.TopShift;
            var bottom = quad.BottomShift;
            mesh.AddQuad(
                new UiVertex(new Vector2(x0 + bottom, y0), new Vector2(u0, vBottom), c),
                new UiVertex(new Vector2(x0 + top, y1), new Vector2(u0, vTop), c),
                new UiVertex(new Vector2(x1 + top, y1), new Vector2(u1, vTop), c),
                new UiVertex(new Vector2(x1 + bottom, y0), new Vector2(u1, vBottom), c));
        }
    }

    protected override void OnColorChanged() => SetVerticesDirty();

    // A new scale (a canvas scaler after a resize, a zoom) asks for glyphs rastered at the new size.
    protected override void OnPlacementChanged() => _ = Layout;

    protected internal override void OnFieldsRestored()
    {
        base.OnFieldsRestored();
        _laidOutText = null;
    }

    /// <summary>Untagged text takes the label's colour; tagged text keeps its colour and fades with the label.</summary>
    private static Color Tinted(Color glyph, Color label) =>
        glyph == Color.White ? label : glyph with { A = glyph.A * label.A };

    internal void OnTextScaleChanged()
    {
        _laidOutText = null;
        SetVerticesDirty();
        MarkLayoutDirty();
    }

    private LabelSettings SettingsFor(float fontSize, float width, float height) =>
        new(fontSize * UiSystem.CurrentTextScale, width, height, _alignment, _horizontalOverflow, _verticalOverflow, _richText, _lineSpacing, RasterScale());

    private float RasterScale()
    {
        var scale = RectTransform.LossyScale;
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    private void LayOut(ITextLayouter layouter, LabelSettings settings)
    {
        _bestFitSize = settings.FontSize;
        if (_resizeTextForBestFit && settings.Width > 0f && settings.Height > 0f)
        {
            var max = Math.Max(_resizeTextMinSize, _resizeTextMaxSize);
            var min = Math.Max(1, Math.Min(_resizeTextMinSize, _resizeTextMaxSize));
            for (var size = max; size >= min; size--)
            {
                _bestFitSize = size;
                var attempt = settings with { FontSize = size, VerticalOverflow = VerticalWrapMode.Overflow };
                layouter.Layout(_text, attempt, _measure);
                var fitsWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap || _measure.PreferredWidth <= settings.Width;
                if (fitsWidth && _measure.PreferredHeight <= settings.Height)
                {
                    break;
                }
            }

            settings = settings with { FontSize = _bestFitSize };
        }
        else if (settings.FontSize > _fontSize && settings.Width > 0f && settings.Height > 0f)
        {
            settings = settings with { FontSize = LargestFittingSize(layouter, settings) };
            _bestFitSize = settings.FontSize;
        }

        layouter.Layout(_text, settings, _layout);
    }

    /// <summary>The scaled size, or the largest size down to the authored one whose text fits the box.</summary>
    private float LargestFittingSize(ITextLayouter layouter, LabelSettings settings)
    {
        var step = MathF.Max(1f, _fontSize * 0.05f);
        for (var size = settings.FontSize; size > _fontSize; size -= step)
        {
            layouter.Layout(_text, settings with { FontSize = size, VerticalOverflow = VerticalWrapMode.Overflow }, _measure);
            var fitsWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap || _measure.PreferredWidth <= settings.Width;
            if (fitsWidth && _measure.PreferredHeight <= settings.Height)
            {
                return size;
            }
        }

        return _fontSize;
    }

    private void SetTextField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        _laidOutText = null;
        SetVerticesDirty();
        MarkLayoutDirty();
    }
}
