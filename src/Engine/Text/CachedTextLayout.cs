namespace Tessamoor.Engine.Text;

/// <summary>
/// A label's layout, kept until its text or settings change, so that an unchanged label costs
/// nothing per frame.
/// </summary>
public sealed class CachedTextLayout(TextLayoutEngine engine)
{
    private readonly TextLayoutEngine _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private TextLayoutSettings _settings = new(16f, 0f, 0f);
    private bool _dirty = true;

    public string Text
    {
        get => _text;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            _dirty = true;
        }
    }

    public TextLayoutSettings Settings
    {
        get => _settings;
        set
        {
            if (_settings == value)
                return;
            _settings = value;
            _dirty = true;
        }
    }

    /// <summary>Grows by one each time the layout is recomputed, so a renderer knows when to rebuild.</summary>
    public int Revision { get; private set; }

    public TextLayout Layout
    {
        get
        {
            if (_dirty)
            {
                _engine.Layout(_text, _settings, _layout);
                _dirty = false;
                Revision++;
            }
            return _layout;
        }
    }

    /// <summary>Forces a new layout, for changes the label cannot see (such as new fonts).</summary>
    public void Invalidate() => _dirty = true;
}
