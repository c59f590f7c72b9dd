using System.Globalization;
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Settings;

/// <summary>
/// A volume from 0 to 100: a track whose fill shows the value, set by pressing or dragging along it, and a minus and
/// a plus button that step it by ten (which is also how keys move it).
/// </summary>
public sealed class VolumeSlider : Behaviour, IPointerDownHandler, IDragHandler
{
    public const int Step = 10;

    /// <summary>The area pressed and dragged along; the fill spans its left part.</summary>
    public RectTransform? track;

    /// <summary>Anchored to the track's left edge; its right anchor follows the value.</summary>
    public RectTransform? fill;

    public Label? valueLabel;
    public Button? minus;
    public Button? plus;

    private int _value = -1;

    /// <summary>Raised with the new value when the player changes it.</summary>
    public event Action<int>? ValueChanged;

    public int Value => Math.Max(_value, 0);

    /// <summary>Shows <paramref name="value"/> without telling anyone: the setting changed elsewhere.</summary>
    public void Show(int value)
    {
        _value = Math.Clamp(value, 0, PlayerSettings.MaxVolume);
        if (fill is not null)
        {
            fill.AnchorMax = new Vector2(_value / (float)PlayerSettings.MaxVolume, fill.AnchorMax.Y);
        }

        if (valueLabel is not null)
        {
            valueLabel.Text = _value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Sets the value as the player does: shown, then reported.</summary>
    public void Set(int value)
    {
        var clamped = Math.Clamp(value, 0, PlayerSettings.MaxVolume);
        if (clamped == _value)
        {
            return;
        }

        Show(clamped);
        ValueChanged?.Invoke(clamped);
    }

    public void StepBy(int steps) => Set((int)(MathF.Round(Value / (float)Step) * Step) + (steps * Step));

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected override void Start()
    {
        minus?.OnClick.AddListener(() => StepBy(-1));
        plus?.OnClick.AddListener(() => StepBy(1));
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        var area = track ?? SceneObject.Transform as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, out var local))
        {
            return;
        }

        var rect = area.Rect;
        var fraction = rect.Width > 0f ? Math.Clamp((local.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        Set((int)MathF.Round(fraction * PlayerSettings.MaxVolume));
    }
}
