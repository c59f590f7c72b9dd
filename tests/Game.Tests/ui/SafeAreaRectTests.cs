/*
 * Checks that rectangles are anchored to the screen's safe area, and that resolution changes are
 * reported through a static event. The constructor sets a notched screen before any SafeAreaRect
 * exists and counts the reports in _changes. The tests create instances with Safe, change the
 * screen, step some frames and compare anchors, which are safe-area pixels divided by the canvas
 * size.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class SafeAreaRectTests : IDisposable
{
    /// <summary>
    /// Leaves 100 pixels free at the bottom and at the top of a 1920-pixel height: the area runs
    /// from 100 to 100 + 1720 = 1820.
    /// </summary>
    private static readonly ScreenRect Notched = new(0, 100, 1080, 1720);

    private readonly UiWorld _ui = new();
    private int _changes;

    public SafeAreaRectTests()
    {
        Screen.SetSize(1080, 1920, Notched);
        SafeAreaRect.OnResolutionOrOrientationChanged += () => _changes++;
    }

    public void Dispose() => _ui.Dispose();

    private SafeAreaRect Safe(string name, Transform? parent = null) =>
        _ui.Rect(name, new Vector2(10f, 10f), parent).SceneObject.AddComponent<SafeAreaRect>();

    private static void AssertAnchors(SafeAreaRect safe, Vector2 min, Vector2 max)
    {
        Assert.Equal(min.X, safe.safeAreaTransform!.AnchorMin.X, 4);
        Assert.Equal(min.Y, safe.safeAreaTransform.AnchorMin.Y, 4);
        Assert.Equal(max.X, safe.safeAreaTransform.AnchorMax.X, 4);
        Assert.Equal(max.Y, safe.safeAreaTransform.AnchorMax.Y, 4);
    }

    [Fact]
    public void A_rectangle_is_anchored_to_the_safe_area_when_created()
    {
        var safe = Safe("Safe");

        Assert.Same(_ui.Canvas, safe.canvas);
        AssertAnchors(safe, new Vector2(0f, 100f / 1920f), new Vector2(1f, 1820f / 1920f));
    }

    [Fact]
    public void The_nearest_canvas_above_gives_the_pixel_rectangle()
    {
        var inner = _ui.Rect("Inner", new Vector2(540f, 960f));
        var innerCanvas = inner.SceneObject.AddComponent<Canvas>();
        var holder = _ui.Rect("Holder", new Vector2(10f, 10f), inner);

        var safe = Safe("Safe", holder);

        Assert.Same(innerCanvas, safe.canvas);
        // The inner canvas is 540 x 960 while the safe area is in screen pixels, so the right
        // anchor is 1080 / 540 = 2. Anchors aren't limited to 1.
        AssertAnchors(safe, new Vector2(0f, 100f / 960f), new Vector2(2f, 1820f / 960f));
    }

    [Fact]
    public void A_safe_area_change_reanchors_every_instance_and_a_resolution_change_is_reported_once()
    {
        var first = Safe("First");
        var second = Safe("Second");
        _ui.Game.Step();

        Screen.SetSize(1080, 2340, new ScreenRect(0, 80, 1080, 2200));
        _ui.Game.StepFrames(3);

        AssertAnchors(first, new Vector2(0f, 80f / 2340f), new Vector2(1f, 2280f / 2340f));
        AssertAnchors(second, new Vector2(0f, 80f / 2340f), new Vector2(1f, 2280f / 2340f));
        // Two instances exist, but the change is counted once and not once for each of them.
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void A_resolution_change_alone_is_reported_but_does_not_reanchor()
    {
        var safe = Safe("Safe");
        _ui.Game.Step();

        Screen.SetSize(1200, 1920, Notched);
        _ui.Game.StepFrames(2);

        Assert.Equal(1, _changes);
        // The safe area is the same as before, so the old anchors stay. Anchoring again at the new
        // width would have given 1080 / 1200 = 0.9 on the right.
        AssertAnchors(safe, new Vector2(0f, 100f / 1920f), new Vector2(1f, 1820f / 1920f));
    }

    [Fact]
    public void Turning_the_desktop_window_is_reported_once_as_a_resolution_change()
    {
        Safe("Safe");
        _ui.Game.Step();

        Screen.SetSize(1920, 1080, Notched);
        _ui.Game.StepFrames(2);

        // Swapping width and height changes both the resolution and the orientation, yet just one
        // report is expected.
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void When_the_watching_instance_goes_the_next_one_watches()
    {
        var first = Safe("First");
        var second = Safe("Second");
        _ui.Game.Step();

        EngineObject.Destroy(first.SceneObject);
        _ui.Game.Step();
        // The resolution stays at 1080 x 1920 and only the safe area changes, so the second
        // instance must anchor again while the event stays silent.
        Screen.SetSize(1080, 1920, new ScreenRect(0, 0, 1080, 1800));
        _ui.Game.Step();

        AssertAnchors(second, Vector2.Zero, new Vector2(1f, 1800f / 1920f));
        Assert.Equal(0, _changes);
    }
}
