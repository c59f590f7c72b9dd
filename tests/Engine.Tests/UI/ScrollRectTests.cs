/*
 * Drives a vertical ScrollRect through its normalized position, drags and the wheel, and reads the
 * result from the content's anchored position. The constructor builds the same clamped view
 * without inertia for each test, and one test switches it to elastic. The content is 1200 tall in
 * a window of 400, which leaves 800 units of travel: anchored y is 0 at the top (normalized 1) and
 * 800 at the bottom (normalized 0). Handlers are called directly with made-up pointer events, and
 * the host is stepped where a test needs frames to pass.
 */
using System.Numerics;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _changes = [];

    public ScrollRectTests()
    {
        // A 400-unit window centred on the screen over a 1200-unit list pinned to its top.
        var view = _ui.Rect("view", new Vector2(400f, 400f));
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        view.SceneObject.AddComponent<RectMask2D>();
        _content = _ui.Rect("content", Vector2.Zero, view);
        // Anchors and pivot on the top edge make anchored y equal to the distance scrolled. The
        // anchors span the width, so a size delta of 0 in x gives the window's 400.
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = Vector2.One;
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = new Vector2(0f, 1200f);
        _content.AnchoredPosition = Vector2.Zero;
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        _scroll.Inertia = false;
        // Subscribed last, after the setup above has made its own changes to the position.
        _scroll.OnValueChangedAsObservable().Subscribe(_changes.Add);
    }

    public void Dispose() => _ui.Dispose();

    private static PointerEventData Pointer(float x, float y) => new() { Position = new Vector2(x, y), Button = PointerButton.Left };

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    public void A_normalized_position_shows_that_part_of_the_content(float normalized, float anchoredY)
    {
        // Anchored y is (1 - normalized) * 800, so 0.25 gives 600.
        _scroll.VerticalNormalizedPosition = normalized;

        Assert.Equal(anchoredY, _content.AnchoredPosition.Y, 3);
        Assert.Equal(normalized, _scroll.VerticalNormalizedPosition, 4);

        // The content point this far down from its top sits at the window's centre.
        var downFromTop = 200f + anchoredY;
        var atCentre = _content.TransformPoint(new Vector3(0f, -downFromTop, 0f));
        Assert.Equal(960f, atCentre.Y, 2);
    }

    [Fact]
    public void The_middle_of_the_content_is_shown_at_one_half()
    {
        _scroll.VerticalNormalizedPosition = 0.5f;

        var view = _scroll.ViewRect.WorldRect;
        var content = _content.WorldRect;
        Assert.Equal(content.Center.Y, view.Center.Y, 2);
        // One assignment must raise exactly one change. X is blanked because this test is about
        // the vertical axis alone.
        Assert.Equal([new Vector2(0f, 0.5f)], _changes.Select(c => c with { X = 0f }));
    }

    [Fact]
    public void Dragging_moves_the_content_and_clamping_stops_it_at_both_ends()
    {
        _scroll.OnBeginDrag(Pointer(540f, 960f));
        _scroll.OnDrag(Pointer(540f, 1060f));
        Assert.Equal(100f, _content.AnchoredPosition.Y, 3);

        // This is 160 below the starting point, which would put the content at -160, so clamping
        // holds it at 0.
        _scroll.OnDrag(Pointer(540f, 800f));
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);

        _scroll.OnDrag(Pointer(540f, 3000f));
        _scroll.OnEndDrag(Pointer(540f, 3000f));
        Assert.Equal(800f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_stays_inside()
    {
        _scroll.ScrollSensitivity = 50f;

        _scroll.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0f, -1f) });
        Assert.Equal(50f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(1f - (50f / 800f), _scroll.VerticalNormalizedPosition, 4);

        // Three notches back is 150 from an offset of 50, so the content stops at 0 instead of
        // reaching -100.
        _scroll.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0f, 3f) });
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_position_set_past_the_end_is_pulled_back_by_the_next_frame()
    {
        // The setter itself does not clamp: (1 + 0.5) * 800 = 1200. The limit is applied when the
        // frame steps.
        _scroll.VerticalNormalizedPosition = -0.5f;
        Assert.Equal(1200f, _content.AnchoredPosition.Y, 3);

        _ui.Host.Step();

        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void An_elastic_view_lets_a_drag_overshoot_and_springs_back()
    {
        _scroll.Movement = ScrollRect.MovementType.Elastic;
        _scroll.OnBeginDrag(Pointer(540f, 960f));
        _scroll.OnDrag(Pointer(540f, 860f));
        var overshoot = _content.AnchoredPosition.Y;
        _scroll.OnEndDrag(Pointer(540f, 860f));

        // The pointer moved 100 down, so a value strictly between -100 and 0 shows the content
        // following with resistance. It was read before the release, ahead of any spring back.
        Assert.InRange(overshoot, -99f, -1f);
        _ui.Host.StepSeconds(2);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }
}
