using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Animation;

/// <summary>
/// The float values of components that clips may animate, by component type and property name. A closed list, so an
/// authored clip can only reach what is named here.
/// </summary>
public static class FloatProperties
{
    /// <summary>The alpha of a sprite renderer's or a UI graphic's colour.</summary>
    public const string ColorAlpha = "color.a";

    /// <summary>A canvas group's alpha.</summary>
    public const string Alpha = "alpha";

    public static bool IsKnown(Type componentType, string property)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return property switch
        {
            ColorAlpha => typeof(SpriteRenderer).IsAssignableFrom(componentType) || typeof(Graphic).IsAssignableFrom(componentType),
            Alpha => typeof(CanvasGroup).IsAssignableFrom(componentType),
            _ => false,
        };
    }

    /// <summary>A setter for the property on this component, or null when it has no such property.</summary>
    internal static Action<float>? SetterFor(Component component, string property)
    {
        return (component, property) switch
        {
            (SpriteRenderer sprite, ColorAlpha) => value => sprite.Color = sprite.Color with { A = value },
            (Graphic graphic, ColorAlpha) => value => graphic.Color = graphic.Color with { A = value },
            (CanvasGroup group, Alpha) => value => group.Alpha = value,
            _ => null,
        };
    }
}
