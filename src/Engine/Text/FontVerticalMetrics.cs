namespace Tessamoor.Engine.Text;

/// <summary>Vertical metrics in pixels; <see cref="Descent"/> is positive below the baseline.</summary>
public readonly record struct FontVerticalMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}
