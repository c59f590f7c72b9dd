using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Animation;

/// <summary>
/// The float values of components that clips may animate, by component type and property name. A closed list, so an
/// authored clip can only reach what is named here.
/// </summary>
public static class FloatProperties
{
    public const string ColorAlpha = "color.a";

    public static bool IsKnown(Type componentType, string property)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return property switch
        {
            ColorAlpha => typeof(SpriteRenderer).IsAssignableFrom(componentType),
            _ => false,
        };
    }

    /// <summary>A setter for the property on this component, or null when it has no such property.</summary>
    internal static Action<float>? SetterFor(Component component, string property)
    {
        return (component, property) switch
        {
            (SpriteRenderer sprite, ColorAlpha) => value => sprite.Color = sprite.Color with { A = value },
            _ => null,
        };
    }
}
