/*
 * Picks the presets just below and just above the screen's height-to-width ratio and blends them
 * by how far the ratio lies between the two. The work happens in Awake, so a later change of
 * screen size has no effect here, and the presets may be listed in any order of ratio.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.UI;

/// <summary>
/// Fits one UI element to the screen's aspect ratio once, when created: scale, position, size and its layout group's
/// padding and spacing, interpolated between the presets nearest the ratio.
/// </summary>
public sealed partial class AdaptationTool : Behaviour
{
    public List<AdaptionData> adaptionDataList = [];

    protected override void Awake()
    {
        if (adaptionDataList.Count == 0)
        {
            return;
        }

        var ratio = (float)Screen.Height / Screen.Width;
        var lower = adaptionDataList.OrderByDescending(d => d.targetRatio).FirstOrDefault(d => d.targetRatio <= ratio);
        var upper = adaptionDataList.OrderBy(d => d.targetRatio).FirstOrDefault(d => d.targetRatio >= ratio);
        // Beyond the outermost preset one side is missing and the other stands in, so values are
        // not extrapolated. The list isn't empty, so one side exists.
        lower ??= upper!;
        upper ??= lower;
        // Equal ratios would divide by zero. With presets at 1.5 and 2 and a ratio of 1.8, t is
        // 0.6.
        var t = lower.targetRatio == upper.targetRatio
            ? 0f
            : Math.Clamp((ratio - lower.targetRatio) / (upper.targetRatio - lower.targetRatio), 0f, 1f);

        Transform.LocalScale = Vector3.Lerp(lower.targetScale, upper.targetScale, t);
        Transform.LocalPosition = Vector3.Lerp(lower.targetLocalPos, upper.targetLocalPos, t);
        if (Transform is RectTransform rect)
        {
            rect.SizeDelta = Vector2.Lerp(lower.rectSize, upper.rectSize, t);
        }

        if (GetComponent<LayoutGroup>() is { } group)
        {
            group.Padding = new RectOffset(
                Side(lower.padding.Left, upper.padding.Left, t),
                Side(lower.padding.Right, upper.padding.Right, t),
                Side(lower.padding.Top, upper.padding.Top, t),
                Side(lower.padding.Bottom, upper.padding.Bottom, t));
            // Spacing is one number for a line layout and a vector for a grid, so each reads its
            // own preset field.
            switch (group)
            {
                case HorizontalOrVerticalLayoutGroup line:
                    line.Spacing = float.Lerp(lower.spacing, upper.spacing, t);
                    break;
                case GridLayoutGroup grid:
                    grid.Spacing = Vector2.Lerp(lower.spacing_v2, upper.spacing_v2, t);
                    break;
            }
        }
    }

    // Halves go to the even neighbour.
    private static int Side(int from, int to, float t) => (int)MathF.Round(float.Lerp(from, to, t), MidpointRounding.ToEven);
}
