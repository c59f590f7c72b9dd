/*
 * Drives an event system through a scripted pointer and compares the handler calls with an exact
 * expected order. Each test places boxes in a PointerWorld, attaches recorders that write
 * "name.Event" into one shared journal, moves the pointer in screen pixels and checks the journal.
 * Because the journal is shared, the order between different objects is tested as well as the
 * order on one. Tests with several phases clear it between them. The allocation test uses its own
 * counters in place of recorders.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Tests.Events;

public sealed class EventSystemTests : IDisposable
{
    private readonly PointerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> Journal => _world.Journal;

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_tap()
    {
        var button = _world.Box("button", Vector3.Zero);
        _world.Record<PressRecorder>(button);

        _world.Pointer.QuickTap(_world.ScreenOf(Vector3.Zero));

        // Down, up and click all have to come from one update, since no frame shows the button as
        // held.
        Assert.Equal(["button.Down", "button.Up", "button.Click"], Journal);
    }

    [Fact]
    public void A_release_and_new_press_inside_one_frame_ends_the_first_press_and_keeps_the_second()
    {
        var button = _world.Box("button", Vector3.Zero);
        _world.Record<PressRecorder>(button);
        var centre = _world.ScreenOf(Vector3.Zero);

        _world.Pointer.Press(centre);
        _world.Pointer.ReleaseAndPressAgain();
        // The first press is finished, click included, before the second down is sent; otherwise
        // the two presses would mix.
        Assert.Equal(["button.Down", "button.Up", "button.Click", "button.Down"], Journal);

        _world.Pointer.Release();
        Assert.Equal(["button.Down", "button.Up", "button.Click", "button.Down", "button.Up", "button.Click"], Journal);
    }

    [Fact]
    public void A_tap_on_ui_above_a_sprite_reaches_only_the_ui_element()
    {
        // The high sorting order shows that a sprite cannot outrank a UI hit by its order.
        var sprite = _world.Box("sprite", Vector3.Zero, new Vector2(4, 4), order: 500);
        _world.Record<PressRecorder>(sprite);
        var button = new SceneObject("button");
        _world.Record<PressRecorder>(button);
        var centre = _world.ScreenOf(Vector3.Zero);
        // The rectangle reaches 50 px to each side of the centre, so the second tap at +120 px
        // misses it but still lands on the sprite.
        var caster = new FakeUiCaster().Add(button, new ScreenRect(centre.X - 50, centre.Y - 50, 100, 100));
        RaycasterRegistry.Add(caster);

        _world.Pointer.Tap(centre);
        Assert.Equal(["button.Down", "button.Up", "button.Click"], Journal);

        Journal.Clear();
        _world.Pointer.Tap(centre + new Vector2(120, 0));
        Assert.Equal(["sprite.Down", "sprite.Up", "sprite.Click"], Journal);
    }

    [Fact]
    public void The_click_carries_the_hit_under_the_pointer()
    {
        var target = _world.Box("target", new Vector3(1, 2, 3));
        var recorder = _world.Record<ClickRecorder>(target);
        // The 2 by 2 box spans X 0 to 2 and Y 1 to 3, so this point lies inside it and away from
        // its centre. The hit must report the touched point and not the object's position.
        var screen = _world.ScreenOf(new Vector3(1.5f, 2.25f, 0));

        _world.Pointer.Tap(screen);

        var hit = recorder.Last!.PointerCurrentRaycast;
        Assert.Same(target, hit.SceneObject);
        Assert.Equal(screen, hit.ScreenPosition);
        Assert.Equal(1.5f, hit.WorldPosition.X, 3);
        Assert.Equal(2.25f, hit.WorldPosition.Y, 3);
        Assert.Equal(3f, hit.WorldPosition.Z, 3);
        // The camera stands at Z -10 and the box at Z 3, which gives 3 + 10 = 13.
        Assert.Equal(13f, hit.Distance, 3);
    }

    [Fact]
    public void A_declined_tap_is_handed_to_the_object_behind_only()
    {
        // The orders 3, 2 and 1 fix the hit list as front, behind, behindParent, although all
        // three share one position.
        var front = _world.Box("front", new Vector3(0, 0, 0), order: 3);
        var behindParent = _world.Box("behindParent", new Vector3(0, 0, 0), order: 1);
        _world.Record<ClickRecorder>(behindParent);
        var behind = _world.Box("behind", new Vector3(0, 0, 0), order: 2, parent: behindParent.Transform);
        _world.Record<ClickRecorder>(behind);
        var decliner = _world.Record<ClickRecorder>(front);
        decliner.OnClick = data => PassBehind(data, front);

        _world.Pointer.Tap(_world.ScreenOf(Vector3.Zero));
        // The parent is also under the pointer and has a handler, but it gets nothing: only the
        // first hit after the front is tried.
        Assert.Equal(["front.Click", "behind.Click"], Journal);

        // The next hit without a handler of its own swallows the tap: nothing climbs to its parent.
        EngineObject.DestroyImmediate(behind.GetComponent<ClickRecorder>());
        Journal.Clear();
        _world.Pointer.Tap(_world.ScreenOf(Vector3.Zero));
        Assert.Equal(["front.Click"], Journal);
    }

    /// <summary>
    /// Casts again with the same event data, walks the hits in their sorted order until it has
    /// passed self, and sends the click to the first other object after it. It returns after that
    /// one attempt, whether or not a handler was there. If self is not among the hits, or is the
    /// last of them, nothing is sent.
    /// </summary>
    private void PassBehind(PointerEventData data, SceneObject self)
    {
        var hits = new List<RaycastResult>();
        _world.EventSystem.RaycastAll(data, hits);
        var seen = false;
        foreach (var hit in hits)
        {
            // Comparing with self again skips further hits on the same object, such as from a
            // second collider.
            if (seen && hit.SceneObject != self)
            {
                ExecuteEvents.Execute(hit.SceneObject, data, ExecuteEvents.PointerClickHandler);
                return;
            }

            // Updated after the test above, so hits in front of self are passed over and never
            // receive the click.
            seen |= hit.SceneObject == self;
        }
    }

    [Theory]
    [InlineData(0f, 10, true)]
    [InlineData(9.5f, 10, true)]
    [InlineData(10f, 10, false)]
    [InlineData(30f, 10, false)]
    [InlineData(30f, 40, true)]
    public void A_press_that_moves_past_the_threshold_drags_instead_of_clicking(float distance, int threshold, bool clicks)
    {
        // The limit itself already counts as a drag: with a threshold of 10, a move of 9.5 px
        // still clicks and one of exactly 10 px does not.
        _world.EventSystem.PixelDragThreshold = threshold;
        var view = _world.Box("view", Vector3.Zero, new Vector2(5, 5));
        _world.Record<DragRecorder>(view);
        var point = _world.Box("point", Vector3.Zero, order: 1, parent: view.Transform);
        _world.Record<PressRecorder>(point);
        var start = _world.ScreenOf(Vector3.Zero);

        _world.Pointer.Press(start);
        _world.Pointer.MoveTo(start + new Vector2(distance, 0));
        _world.Pointer.Release();

        // The press belongs to the point and the drag to its parent view. When the drag begins,
        // the point therefore gets its up before the first drag event, and no click follows.
        string[] expected = clicks
            ? ["point.Down", "view.PotentialDrag", "point.Up", "point.Click"]
            : ["point.Down", "view.PotentialDrag", "view.BeginDrag", "point.Up", "view.Drag", "view.EndDrag"];
        Assert.Equal(expected, Journal);
    }

    [Fact]
    public void Drag_events_follow_the_pointer_until_release()
    {
        var view = _world.Box("view", Vector3.Zero, new Vector2(5, 5));
        var drag = _world.Record<DragRecorder>(view);
        var start = _world.ScreenOf(Vector3.Zero);

        _world.Pointer.Press(start);
        _world.Pointer.MoveTo(start + new Vector2(20, 0));
        _world.Pointer.MoveTo(start + new Vector2(20, 0));
        _world.Pointer.MoveTo(start + new Vector2(50, 10));
        // The delta is measured from the previous position, (50, 10) - (20, 0), while the press
        // position stays where the finger went down.
        Assert.Equal(new Vector2(30, 10), drag.Last!.Delta);
        Assert.Equal(start, drag.Last.PressPosition);
        _world.Pointer.Release();

        // A frame without movement sends no drag.
        Assert.Equal(["view.PotentialDrag", "view.BeginDrag", "view.Drag", "view.Drag", "view.EndDrag"], Journal);
    }

    [Fact]
    public void A_click_needs_the_down_and_the_up_on_the_same_object()
    {
        // The boxes cover X -2 to -1 and 1 to 2, which leaves the origin as empty ground for the
        // last part of the test.
        var a = _world.Box("a", new Vector3(-1.5f, 0, 0), new Vector2(1, 1));
        var b = _world.Box("b", new Vector3(1.5f, 0, 0), new Vector2(1, 1));
        _world.Record<PressRecorder>(a);
        _world.Record<PressRecorder>(b);
        var onA = _world.ScreenOf(a);
        var onB = _world.ScreenOf(b);

        _world.Pointer.Press(onA);
        _world.Pointer.Release(onB);
        // The up goes to the object that took the press, even though the pointer is over b by
        // then.
        Assert.Equal(["a.Down", "a.Up"], Journal);

        // Leaving and coming back before the release still clicks: no drag handler, so no drag began.
        Journal.Clear();
        _world.Pointer.Press(onA);
        _world.Pointer.MoveTo(onB);
        _world.Pointer.MoveTo(onA);
        _world.Pointer.Release();
        Assert.Equal(["a.Down", "a.Up", "a.Click"], Journal);

        Journal.Clear();
        _world.Pointer.Press(_world.ScreenOf(Vector3.Zero));
        _world.Pointer.Release(onA);
        // A press that began on nothing stays without a target, so releasing over a sends it
        // neither an up nor a click.
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_disabled_event_system_delivers_nothing()
    {
        var target = _world.Box("target", Vector3.Zero);
        _world.Record<PressRecorder>(target);
        _world.EventSystem.Enabled = false;

        _world.Pointer.Tap(_world.ScreenOf(target));
        _world.Pointer.Drag(_world.ScreenOf(target), _world.ScreenOf(target) + new Vector2(100, 0));
        Assert.Empty(Journal);

        // Input from the disabled time is not kept for later: only the new tap shows up in the
        // journal.
        _world.EventSystem.Enabled = true;
        _world.Pointer.Tap(_world.ScreenOf(target));
        Assert.Equal(["target.Down", "target.Up", "target.Click"], Journal);
    }

    [Fact]
    public void Disabling_during_a_press_ends_it_without_a_click()
    {
        var view = _world.Box("view", Vector3.Zero, new Vector2(5, 5));
        _world.Record<DragRecorder>(view);
        _world.Record<PressRecorder>(view);
        var start = _world.ScreenOf(view);

        _world.Pointer.Press(start);
        _world.Pointer.MoveTo(start + new Vector2(40, 0));
        _world.EventSystem.Enabled = false;
        // The press is closed by the assignment itself, with no frame in between. The view holds
        // both the press and the drag, so beginning the drag sent no up; it comes now, before the
        // end of the drag.
        Assert.Equal(["view.Down", "view.PotentialDrag", "view.BeginDrag", "view.Drag", "view.Up", "view.EndDrag"], Journal);

        // The release after enabling again belongs to a press the system no longer tracks.
        Journal.Clear();
        _world.EventSystem.Enabled = true;
        _world.Pointer.Release();
        _world.Pointer.MoveTo(start);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_handler_that_locks_input_stops_the_rest_of_the_press()
    {
        var target = _world.Box("target", Vector3.Zero);
        _world.Record<DragRecorder>(target);
        var press = _world.Record<PressRecorder>(target);
        // The system is disabled from inside its own down call. The drag recorder on the same
        // object would otherwise log a potential drag; only the closing up may still arrive.
        press.OnDown = _ => _world.EventSystem.Enabled = false;

        _world.Pointer.Tap(_world.ScreenOf(target));

        Assert.Equal(["target.Down", "target.Up"], Journal);
    }

    [Fact]
    public void Scroll_goes_to_the_scroll_handler_under_the_pointer()
    {
        var list = _world.Box("list", Vector3.Zero, new Vector2(3, 3));
        _world.Record<HoverRecorder>(list);
        // The item has a click handler but none for hover or scroll, so both have to climb to the
        // list.
        var item = _world.Box("item", Vector3.Zero, new Vector2(1, 1), order: 1, parent: list.Transform);
        _world.Record<ClickRecorder>(item);

        _world.Pointer.MoveTo(_world.ScreenOf(item));
        _world.Pointer.Scroll(new Vector2(0, -3));
        _world.Pointer.MoveTo(_world.ScreenOf(new Vector3(10, 10, 0)));
        // The pointer is over nothing now, so this second scroll must not reach the list it has
        // just left.
        _world.Pointer.Scroll(new Vector2(0, 2));

        Assert.Equal(["list.Enter", "list.Scroll-3", "list.Exit"], Journal);
    }

    [Fact]
    public void Enter_and_exit_skip_the_ancestors_the_pointer_stays_in()
    {
        // The panel reaches 2.5 units each way and the two children only 1.5 at most, so (0, 2)
        // lies on the panel alone.
        var panel = _world.Box("panel", Vector3.Zero, new Vector2(5, 5));
        _world.Record<HoverRecorder>(panel);
        var left = _world.Box("left", new Vector3(-1, 0, 0), new Vector2(1, 1), order: 1, parent: panel.Transform);
        _world.Record<HoverRecorder>(left);
        var right = _world.Box("right", new Vector3(1, 0, 0), new Vector2(1, 1), order: 1, parent: panel.Transform);
        _world.Record<HoverRecorder>(right);

        _world.Pointer.MoveTo(_world.ScreenOf(left));
        _world.Pointer.MoveTo(_world.ScreenOf(right));
        _world.Pointer.MoveTo(_world.ScreenOf(new Vector3(0, 2, 0)));

        // Entering runs from the hit object up to its ancestors. Going from left to right leaves
        // the panel out, since it is an ancestor of both, and the last move only exits right.
        Assert.Equal(["left.Enter", "panel.Enter", "left.Exit", "right.Enter", "right.Exit"], Journal);
    }

    [Fact]
    public void Two_fingers_press_two_objects_and_a_third_is_ignored()
    {
        var a = _world.Box("a", new Vector3(-1.5f, 0, 0), new Vector2(1, 1));
        var b = _world.Box("b", new Vector3(1.5f, 0, 0), new Vector2(1, 1));
        var c = _world.Box("c", new Vector3(0, 3, 0), new Vector2(1, 1));
        _world.Record<PressRecorder>(a);
        _world.Record<PressRecorder>(b);
        _world.Record<PressRecorder>(c);
        var onA = _world.ScreenOf(a);
        var onB = _world.ScreenOf(b);
        var onC = _world.ScreenOf(c);

        _world.Pointer.Touches(new Touch(7, onA, TouchPhase.Began));
        // Two fingers are already tracked when 4 arrives, so c gets no down. The ids are
        // deliberately neither small nor in order: they are keys, not positions.
        _world.Pointer.Touches(new Touch(7, onA, TouchPhase.Stationary), new(9, onB, TouchPhase.Began), new(4, onC, TouchPhase.Began));
        Assert.Equal(7, _world.EventSystem.GetPointerEventData(7)!.PointerId);
        // Finger 4 ends in the same report in which 7 frees its place, and still must not produce
        // an event for c.
        _world.Pointer.Touches(new Touch(7, onA, TouchPhase.Ended), new(9, onB, TouchPhase.Stationary), new(4, onC, TouchPhase.Ended));
        // A cancelled touch closes the press with an up but no click, although it is still over b.
        _world.Pointer.Touches(new Touch(9, onB, TouchPhase.Canceled));

        Assert.Equal(["a.Down", "b.Down", "a.Up", "a.Click", "b.Up"], Journal);
        Assert.Null(_world.EventSystem.GetPointerEventData(9));
    }

    [Fact]
    public void A_finger_the_host_stops_reporting_is_cancelled()
    {
        var a = _world.Box("a", Vector3.Zero);
        _world.Record<PressRecorder>(a);

        _world.Pointer.Touches(new Touch(1, _world.ScreenOf(a), TouchPhase.Began));
        // An empty report is the only sign that the finger is gone; the press must not stay open,
        // and it must not count as a tap.
        _world.Pointer.Touches();

        Assert.Equal(["a.Down", "a.Up"], Journal);
    }

    [Fact]
    public void An_unreported_frame_never_repeats_a_press()
    {
        var a = _world.Box("a", Vector3.Zero);
        _world.Record<PressRecorder>(a);

        _world.Pointer.Press(_world.ScreenOf(a));
        // These frames bring no new pointer input; the button is still held, which must not be
        // read as another press.
        _world.Host.StepFrames(3);
        _world.Pointer.Release();

        Assert.Equal(["a.Down", "a.Up", "a.Click"], Journal);
    }

    [Fact]
    public void Steady_frames_of_pressing_and_dragging_allocate_nothing()
    {
        var view = _world.Box("view", Vector3.Zero, new Vector2(5, 5));
        // Recorders add to a growing list, which would itself allocate, so this test only counts.
        var viewCounter = view.AddComponent<DragCounter>();
        var point = _world.Box("point", Vector3.Zero, order: 1, parent: view.Transform);
        var pointCounter = point.AddComponent<ClickCounter>();
        var start = _world.ScreenOf(Vector3.Zero);

        void Gesture()
        {
            _world.Pointer.Press(start);
            // The moves reach 3, 6, 9, 12 and so on up to 60 px. Moves 4 to 20 each send a drag,
            // which makes 17 per gesture.
            for (var i = 1; i <= 20; i++)
            {
                _world.Pointer.MoveTo(start + new Vector2(i * 3, 0));
            }

            _world.Pointer.Release();
            _world.Pointer.Tap(start);
        }

        // The warm-up lets compilation and growing buffers settle, so that the measured gesture
        // shows only what a steady frame costs.
        for (var i = 0; i < 20; i++)
        {
            Gesture();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        Gesture();
        // Taken before the assertions, which may allocate themselves. The counter covers the
        // current thread only, so tests on other threads do not disturb it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Steps of 3 px pass the 10 px threshold on the fourth move.
        Assert.Equal(21 * 17, viewCounter.Drags);
        // Each of the 21 gestures clicks once: its drag ends without a click and the tap after it
        // gives one.
        Assert.Equal(21, pointCounter.Clicks);
        Assert.Equal(0, allocated);
    }

    private sealed class ClickCounter : Behaviour, IPointerDownHandler, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        /// <summary>
        /// Left empty on purpose: having a down handler makes the point take the press itself.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData)
        {
        }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    private sealed class DragCounter : Behaviour, IDragHandler
    {
        public int Drags { get; private set; }

        public void OnDrag(PointerEventData eventData) => Drags++;
    }
}
