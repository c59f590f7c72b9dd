/*
 * Draws a text caret by moving and fading a thin image. Attach must come first: it stores the
 * parts, sizes the bar and listens for text changes, each of which calls Move to put the bar after
 * the text. Update only switches the bar's alpha.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>A blinking bar after the field's text while the field has the keyboard.</summary>
internal sealed class ShowcaseCaret : Behaviour
{
    private InputField? _field;
    private Label? _text;
    private Image? _bar;
    private float _left;

    public void Attach(InputField field, Label text, Image bar, float left)
    {
        _field = field;
        _text = text;
        _bar = bar;
        _left = left;
        var rect = bar.RectTransform;
        rect.AnchorMin = new Vector2(0f, 0.2f);
        rect.AnchorMax = new Vector2(0f, 0.8f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(3f, 0f);
        // Measured only when the text changes; the measure lays the text out.
        field.OnValueChanged.AddListener(_ => Move());
        // The field may already hold text, for which no change event will come.
        Move();
    }

    protected override void Update()
    {
        if (_field is null || _bar is null)
            return;
        // Lit for the first 0.6 of each unscaled second: at 12.3 it shows, at 12.7 it does not.
        var on = _field.IsFocused && GameLoop.RequireCurrent.Clock.UnscaledTime % 1.0 < 0.6;
        var colour = _bar.Color;
        _bar.Color = colour with { A = on ? 1f : 0f };
    }

    private void Move()
    {
        if (_text is not null && _bar is not null)
            _bar.RectTransform.AnchoredPosition = new Vector2(_left + _text.PreferredWidth + 2f, 0f);
    }
}
