using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.UI;

/// <summary>A blinking bar after an input field's text while the field has the keyboard.</summary>
public sealed class InputCaret : Behaviour
{
    [SerializeField]
    private InputField? _field;

    [SerializeField]
    private Label? _text;

    [SerializeField]
    private Image? _bar;

    /// <summary>Where the text starts, from the field's left edge.</summary>
    [SerializeField]
    private float _left;

    /// <summary>Seconds of one blink; the bar shows for the first 60% of it.</summary>
    [SerializeField]
    private float _period = 1f;

    public InputField? Field
    {
        get => _field;
        set => _field = value;
    }

    public Label? Text
    {
        get => _text;
        set => _text = value;
    }

    public Image? Bar
    {
        get => _bar;
        set => _bar = value;
    }

    public float Left
    {
        get => _left;
        set => _left = value;
    }

    public float Period
    {
        get => _period;
        set => _period = value;
    }

    // Measured only when the text changes; the measure lays the text out.
    protected override void Awake() => _field?.OnValueChanged.AddListener(Move);

    // After the field has shown its first text.
    protected override void Start() => Move(string.Empty);

    protected override void OnDestroy() => _field?.OnValueChanged.RemoveListener(Move);

    protected override void Update()
    {
        if (_field is null || _bar is null)
        {
            return;
        }

        var period = _period > 0f ? _period : 1f;
        var on = _field.IsFocused && GameLoop.RequireCurrent.Clock.UnscaledTime % period < period * 0.6;
        var colour = _bar.Color;
        _bar.Color = colour with { A = on ? 1f : 0f };
    }

    private void Move(string _)
    {
        if (_text is not null && _bar is not null)
        {
            _bar.RectTransform.AnchoredPosition = new Vector2(_left + _text.PreferredWidth + 2f, 0f);
        }
    }
}
