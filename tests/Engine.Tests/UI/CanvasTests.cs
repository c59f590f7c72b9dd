/*
 * Checks how a canvas scales to the screen and in which order canvases are drawn. The scaling
 * theory sets a screen size, steps the scene once, and compares the root in canvas units and in
 * pixels. The ordering test reads the UI system's list before and after a nested canvas takes over
 * its own sorting.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Columns are width, height, mode, match and expected scale, against a reference of 1080 by
    /// 1920. A height of 2400 gives 2400 / 1920 = 1.25, which match 1 and Shrink choose, while
    /// match 0 and Expand keep the width's 1. At match 0.5 the ratios 2 and 1 combine to the square
    /// root of 2.
    /// </summary>
    public static TheoryData<int, int, CanvasScaler.MatchMode, float, float> Screens => new()
    {
        { 1080, 1920, CanvasScaler.MatchMode.MatchWidthOrHeight, 0f, 1f },
        { 540, 960, CanvasScaler.MatchMode.MatchWidthOrHeight, 0f, 0.5f },
        { 1080, 2400, CanvasScaler.MatchMode.MatchWidthOrHeight, 0f, 1f },
        { 1080, 2400, CanvasScaler.MatchMode.MatchWidthOrHeight, 1f, 1.25f },
        { 2160, 1920, CanvasScaler.MatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f },
        { 1080, 2400, CanvasScaler.MatchMode.Expand, 0f, 1f },
        { 1080, 2400, CanvasScaler.MatchMode.Shrink, 0f, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_scaler_maps_the_reference_resolution_onto_the_screen(int width, int height, CanvasScaler.MatchMode mode, float match, float expectedScale)
    {
        var scaler = _ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        var corner = _ui.Rect("corner", new Vector2(100f, 100f));
        // Anchors and pivot at one pin the child's upper right corner to that of its parent.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;

        Screen.SetSize(width, height);
        _ui.Host.Step();

        Assert.Equal(expectedScale, _ui.Canvas.ScaleFactor, 4);
        // In its own units the root is the screen divided by the scale: 1080 by 2400 at 1.25
        // becomes 864 by 1920.
        Assert.Equal(width / expectedScale, _ui.Root.Rect.Width, 2);
        Assert.Equal(height / expectedScale, _ui.Root.Rect.Height, 2);

        // The root covers the screen in pixels, and a child anchored to its corner sits in the screen's corner.
        var root = _ui.Root.WorldRect;
        Assert.Equal(0f, root.X, 2);
        Assert.Equal(0f, root.Y, 2);
        Assert.Equal(width, root.XMax, 2);
        Assert.Equal(height, root.YMax, 2);
        var placed = corner.WorldRect;
        Assert.Equal(width, placed.XMax, 2);
        Assert.Equal(height, placed.YMax, 2);
        Assert.Equal(100f * expectedScale, placed.Width, 2);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_a_nested_canvas_joins_its_parent_unless_it_overrides_sorting()
    {
        var front = new SceneObject("front", new RectTransform()).AddComponent<Canvas>();
        front.SortingOrder = 10;
        var back = new SceneObject("back", new RectTransform()).AddComponent<Canvas>();
        back.SortingOrder = -1;
        var nested = _ui.Add<Canvas>("nested", new Vector2(10f, 10f));

        var system = UiSystem.Current!;
        // The nested canvas is absent, because it is drawn as part of its parent. Once it
        // overrides sorting, its order of 5 places it between the parent and the front canvas at
        // 10.
        Assert.Equal([back, _ui.Canvas, front], system.CanvasesInDrawOrder);
        Assert.False(nested.IsRootCanvas);
        Assert.Same(_ui.Canvas, nested.RootCanvas);

        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        Assert.Equal([back, _ui.Canvas, nested, front], system.CanvasesInDrawOrder);
    }
}
