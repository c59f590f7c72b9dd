/*
 * Checks how an element fits itself to the screen's height to width ratio from a list of presets.
 * On activation the tool finds the presets on either side of the ratio and blends scale, position,
 * size, spacing and padding between them. The screen size, the layout group and the presets must
 * therefore all be set before the object is switched on, which Adapted takes care of.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;
using Preset = Tessamoor.Game.UI.AdaptationTool.AdaptionData;

namespace Tessamoor.Game.Tests.UI;

public sealed class AdaptationToolTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// One number drives all the fields by different factors, so a mixed-up field shows. A value of
    /// 2 gives scale 2, position (20, -2), size 200 by 100, spacing 4 and grid spacing (2, 6).
    /// </summary>
    private static Preset At(float ratio, float value, RectOffset padding = default) => new()
    {
        targetRatio = ratio,
        targetScale = new Vector3(value),
        targetLocalPos = new Vector3(value * 10f, -value, 0f),
        rectSize = new Vector2(value * 100f, value * 50f),
        spacing = value * 2f,
        spacing_v2 = new Vector2(value, value * 3f),
        padding = padding,
    };

    /// <summary>Builds the element inactive so the presets are in place when it wakes, as a loaded template's are.</summary>
    private RectTransform Adapted(int width, int height, Preset[] presets, Action<SceneObject>? addLayout = null)
    {
        Screen.SetSize(width, height);
        var rect = _ui.Rect("Adapted", new Vector2(1f, 1f), active: false);
        // The layout group is added before activation, since the tool writes spacing and padding
        // to it when it wakes.
        addLayout?.Invoke(rect.SceneObject);
        rect.SceneObject.AddComponent<AdaptationTool>().adaptionDataList = [.. presets];
        rect.SceneObject.SetActive(true);
        return rect;
    }

    // Presets for ratios 1.5 (value 1) and 2.5 (value 3); the screen is 1000 wide.
    [Theory]
    [InlineData(1000, 1000f, 1f)]
    [InlineData(3000, 1000f, 3f)]
    [InlineData(2500, 1000f, 3f)]
    [InlineData(1500, 1000f, 1f)]
    [InlineData(2000, 1000f, 2f)]
    [InlineData(2250, 1000f, 2.5f)]
    public void The_nearest_presets_are_interpolated_by_the_screen_ratio_and_one_alone_stands_for_both(int height, float width, float value)
    {
        // The presets are passed with the larger ratio first, so the result may not depend on
        // ascending order. For height 2250 the ratio is 2.25, three quarters of the way from 1.5
        // to 2.5, giving 1 + 0.75 * 2 = 2.5. Heights 1000 and 3000 fall outside the presets and
        // take the nearest one unchanged, without extrapolating.
        var rect = Adapted((int)width, height, [At(2.5f, 3f), At(1.5f, 1f)]);

        Assert.Equal(value, rect.LocalScale.X, 4);
        Assert.Equal(value * 10f, rect.LocalPosition.X, 3);
        Assert.Equal(-value, rect.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(value * 100f, value * 50f), rect.SizeDelta);
    }

    [Fact]
    public void Padding_is_rounded_half_to_even_and_every_layout_kind_gets_its_own_spacing()
    {
        // The ratio of 2 lies halfway, so the paddings average to 2.5, 3.5, 15 and 0.5, which
        // round to 2, 4, 15 and 0. Rounding halves upwards would give 3 and 1 for the first and
        // last.
        var presets = new[] { At(1.5f, 1f, new RectOffset(2, 3, 10, 0)), At(2.5f, 3f, new RectOffset(3, 4, 20, 1)) };

        var vertical = Adapted(1000, 2000, presets, o => o.AddComponent<VerticalLayoutGroup>()).SceneObject.GetComponent<VerticalLayoutGroup>()!;
        // A grid takes the two-part spacing_v2, halfway between (1, 3) and (3, 9), while the
        // vertical group takes the single spacing, halfway between 2 and 6.
        var grid = Adapted(1000, 2000, presets, o => o.AddComponent<GridLayoutGroup>()).SceneObject.GetComponent<GridLayoutGroup>()!;

        Assert.Equal(new RectOffset(2, 4, 15, 0), vertical.Padding);
        Assert.Equal(4f, vertical.Spacing, 4);
        Assert.Equal(new RectOffset(2, 4, 15, 0), grid.Padding);
        Assert.Equal(new Vector2(2f, 6f), grid.Spacing);
    }

    [Fact]
    public void Without_presets_nothing_changes()
    {
        // An empty list has no neighbour to take values from, so the element must keep its own 1
        // by 1 size and its place and not be reset to zeros.
        var rect = Adapted(1000, 2000, []);

        Assert.Equal(Vector3.One, rect.LocalScale);
        Assert.Equal(new Vector2(1f, 1f), rect.SizeDelta);
        Assert.Equal(Vector3.Zero, rect.LocalPosition);
    }
}
