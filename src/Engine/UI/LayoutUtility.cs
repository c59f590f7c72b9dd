/*
 * Answers what size an object wants on an axis by polling its layout elements, and whether it
 * belongs in its parent's layout. The public size getters pick a Property per axis and go through
 * GetLayoutProperty, which settles competing elements by priority. Values are only read here, so
 * they are as fresh as the last calculate pass that LayoutRebuilder ran.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Reads the layout sizes an object's enabled layout elements agree on.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Gives 0 when no element has an opinion.
    /// </summary>
    public static float GetMinSize(RectTransform rect, Axis axis) =>
        axis == Axis.Horizontal ? GetLayoutProperty(rect, Property.MinWidth, 0f) : GetLayoutProperty(rect, Property.MinHeight, 0f);

    /// <summary>Never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, Axis axis) => axis == Axis.Horizontal
        ? MathF.Max(GetLayoutProperty(rect, Property.MinWidth, 0f), GetLayoutProperty(rect, Property.PreferredWidth, 0f))
        : MathF.Max(GetLayoutProperty(rect, Property.MinHeight, 0f), GetLayoutProperty(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rect, Axis axis) =>
        axis == Axis.Horizontal ? GetLayoutProperty(rect, Property.FlexibleWidth, 0f) : GetLayoutProperty(rect, Property.FlexibleHeight, 0f);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, Axis.Horizontal);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, Axis.Vertical);

    /// <summary>Whether the object takes part in its parent's layout: active, and not opted out.</summary>
    public static bool TakesPartInLayout(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled ignorer has no say, so switching the component off puts the object back
            // in the layout.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Names the value to fetch, so one selection loop serves all six sizes.
    /// </summary>
    internal enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    /// <summary>
    /// Scans the components once, keeping the best value so far. With preferred widths 80 and 120
    /// at priority 0 and 50 at priority 1, best goes 80, 120, 50: priority beats size. If the
    /// minimum width is 60, GetPreferredSize then raises that 50 to 60.
    /// </summary>
    private static float GetLayoutProperty(RectTransform rect, Property property, float fallback)
    {
        var components = rect.SceneObject.Components;
        var best = fallback;
        // Lowest possible start, so an ordinary priority, even a negative one, replaces the
        // fallback.
        var bestPriority = int.MinValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            var value = Read(element, property);
            // Skipped before the priority is looked at, so a high-priority element without an
            // opinion does not hide a lower one that has one.
            if (value < 0f)
            {
                continue;
            }

            var priority = element.LayoutPriority;
            // Replaces best even with a smaller value, zero included.
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                // On equal priority the larger value wins, which keeps the result independent of
                // component order.
                best = value;
            }
        }

        return best;
    }

    /// <summary>
    /// The last arm catches everything unlisted, so a new Property member needs its own arm or it
    /// would read FlexibleHeight.
    /// </summary>
    private static float Read(ILayoutElement element, Property property) => property switch
    {
        Property.MinWidth => element.MinWidth,
        Property.PreferredWidth => element.PreferredWidth,
        Property.FlexibleWidth => element.FlexibleWidth,
        Property.MinHeight => element.MinHeight,
        Property.PreferredHeight => element.PreferredHeight,
        _ => element.FlexibleHeight,
    };
}
