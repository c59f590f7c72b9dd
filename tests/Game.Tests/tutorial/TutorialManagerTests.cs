/*
 * Drives a TutorialManager through its queue, its click handling, its saving and its visuals. A
 * step is queued by Show, by a matching message or by the step it follows; it then takes the
 * screen, waits out its delay and visuals, and begins to receive input. From there a tap, a
 * message or Finish ends it, and its ID is saved as passed unless it belongs to a serial chain
 * that is still open. Tests wait with UntilReceiving before acting, because taps made earlier are
 * swallowed.
 */
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Save;
using Tessamoor.Game.Tutorial;
using static Tessamoor.Game.Tests.Tutorial.TutorialWorld;

namespace Tessamoor.Game.Tests.Tutorial;

public sealed class TutorialManagerTests
{
    [Fact]
    public void A_new_step_shown_twice_is_queued_twice_and_a_passed_step_not_at_all()
    {
        using var world = new TutorialWorld(null, Step("A"), Step("B"));
        // A true value saved under a step's ID marks it as passed, so B is refused. "unknown"
        // matches no step and is dropped without an error, which leaves the two entries for A.
        SaveHandler.SetSystemData("B", true, true);

        world.Manager.Show("A");
        world.Manager.Show("A");
        world.Manager.Show("B");
        world.Manager.Show("unknown");

        Assert.Equal(2, world.Manager.QueuedCount);
    }

    [Fact]
    public void Finishing_a_queued_step_that_is_not_on_screen_is_ignored()
    {
        using var world = new TutorialWorld(null, Step("A"), Step("C"));
        world.Manager.Show("A");
        world.Manager.Show("C");
        world.UntilReceiving("A");

        // A has left the queue for the screen and C is the one still waiting. Finishing C now must
        // neither remove it from the queue nor save it.
        world.Manager.Finish("C");

        Assert.Equal("A", world.Manager.CurrentStep?.ID);
        Assert.Equal(1, world.Manager.QueuedCount);
        Assert.False(Passed("C"));
    }

    [Fact]
    public void A_click_during_the_showing_delay_is_not_handled_and_a_later_one_finishes_the_step_and_reaches_the_allowed_object()
    {
        using var world = new TutorialWorld(null, Step("A", s =>
        {
            s.finishByClickingAnywhere = true;
            s.showingDelay = 1f;
            s.allowClick = true;
            s.allowClickObjectsNameList = ["Target"];
        }));
        world.Manager.Show("A");
        // Three frames bring the step up but stay well inside its one second delay. The overlay
        // already blocks, so the tap below does not reach Target even though it is an allowed
        // object.
        world.Step(3);
        Assert.True(TutorialManager.TutorialShowing);

        world.Tap(world.Target);
        Assert.Equal(0, world.Clicks(world.Target));
        Assert.Equal("A", world.Manager.CurrentStep?.ID);

        world.UntilReceiving("A");
        // The same tap now does two things: it is passed on to the allowed object and it finishes
        // the step.
        world.Tap(world.Target);

        Assert.Equal(1, world.Clicks(world.Target));
        Assert.Null(world.Manager.CurrentStep);
        Assert.True(Passed("A"));
    }

    /// <summary>
    /// The tap lands on Child in each case. Allowing Parent works because the match climbs from the
    /// tapped object to its ancestors, while Target is no ancestor of Child, so the tap is
    /// swallowed. The step stays on screen throughout, as neither of its finish-by-click settings
    /// is on.
    /// </summary>
    [Theory]
    [InlineData("Parent", 1)]
    [InlineData("Child", 1)]
    [InlineData("Target", 0)]
    public void A_click_is_passed_on_when_the_object_or_an_ancestor_is_allowed_and_swallowed_otherwise(string allowed, int clicks)
    {
        using var world = new TutorialWorld(null, Step("A", s =>
        {
            s.allowClick = true;
            s.allowClickObjectsNameList = [allowed];
        }));
        world.Manager.Show("A");
        world.UntilReceiving("A");

        world.Tap(world.Child);

        Assert.Equal(clicks, world.Clicks(world.Child));
        Assert.Equal(0, world.Clicks(world.Target));
        Assert.Equal("A", world.Manager.CurrentStep?.ID);
    }

    [Fact]
    public void A_tap_on_the_allowed_object_finishes_a_step_that_waits_for_it_and_a_tap_elsewhere_does_not()
    {
        using var world = new TutorialWorld(null, Step("A", s =>
        {
            s.allowClick = true;
            s.finishByAllowedClick = true;
            s.allowClickObjectsNameList = ["Target"];
        }));
        world.Manager.Show("A");
        world.UntilReceiving("A");

        // Child is not on the allowed list, so this tap must not count as the awaited click.
        world.Tap(world.Child);
        Assert.Equal("A", world.Manager.CurrentStep?.ID);

        world.Tap(world.Target);
        Assert.Equal(1, world.Clicks(world.Target));
        Assert.True(Passed("A"));
    }

    [Fact]
    public void A_serial_chain_is_saved_only_when_its_closing_step_finishes()
    {
        // A and B are marked as serial and C is not, which makes C the closing step. Each follows
        // the one before, so showing A is enough to bring up all three.
        using var world = new TutorialWorld(
            null,
            Step("A", s => s.isInSerial = true),
            Step("B", s => { s.isInSerial = true; s.followAfterTutorial = true; s.followedTutorialId = "A"; }),
            Step("C", s => { s.followAfterTutorial = true; s.followedTutorialId = "B"; }));
        world.Manager.Show("A");

        world.UntilReceiving("A");
        world.Manager.Finish("A");
        world.UntilReceiving("B");
        world.Manager.Finish("B");
        // Nothing is saved in mid-chain, so a player who leaves here has no half-finished chain on
        // record.
        Assert.False(Passed("A") || Passed("B"));

        world.UntilReceiving("C");
        world.Manager.Finish("C");
        Assert.True(Passed("A") && Passed("B") && Passed("C"));
        // The values are readable in memory at once, but the file is looked at after two more
        // frames, which give the store time to write.
        world.Step(2);
        Assert.Contains("B", world.Save.SystemMapOnDisk().Keys);
    }

    [Fact]
    public void The_overlay_keeps_blocking_for_five_frames_after_the_last_step()
    {
        using var world = new TutorialWorld(null, Step("A"));
        world.Manager.Show("A");
        world.UntilReceiving("A");

        world.Manager.Finish("A");
        // The two checks bracket the limit: still blocking after four frames, released by the
        // sixth.
        world.Step(4);
        Assert.True(TutorialManager.TutorialShowing);

        world.Step(2);
        Assert.False(TutorialManager.TutorialShowing);
    }

    [Fact]
    public void A_message_makes_its_step_due_and_another_finishes_it()
    {
        var pattern = new TutorialManager.TutorialEventMessage { messageType = EventMessageType.PointerEventType, eventType = (int)PointerEventType.PointerClick, passingString = "Go" };
        // The copy made by "with" differs in passingString alone, so the test shows that this
        // string is compared along with the message and event types. "Other" has matching types
        // and still queues nothing.
        using var world = new TutorialWorld(null, Step("A", s => { s.showTriggerMessage = pattern; s.finishTriggerMessage = pattern with { passingString = "Done" }; }));

        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, PointerEventType.PointerClick) { passingString = "Other" });
        Assert.Equal(0, world.Manager.QueuedCount);
        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, PointerEventType.PointerClick) { passingString = "Go" });
        world.UntilReceiving("A");

        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, PointerEventType.PointerClick) { passingString = "Done" });
        Assert.True(Passed("A"));
    }

    [Fact]
    public void With_the_tutorial_skipped_nothing_is_queued_triggered_or_shown()
    {
        var pattern = new TutorialManager.TutorialEventMessage { messageType = EventMessageType.PointerEventType, eventType = (int)PointerEventType.PointerClick };
        using var world = new TutorialWorld(new GameConfig { SkipTutorial = true }, Step("A", s => s.showTriggerMessage = pattern));

        world.Manager.Show("A");
        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, PointerEventType.PointerClick));
        // Thirty frames give a wrongly queued step time to appear. The tap afterwards shows that
        // no overlay stands between the pointer and the scene.
        world.Step(30);

        Assert.Equal(0, world.Manager.QueuedCount);
        Assert.Null(world.Manager.CurrentStep);
        Assert.False(TutorialManager.TutorialShowing);
        world.Tap(world.Target);
        Assert.Equal(1, world.Clicks(world.Target));
    }

    [Fact]
    public void The_hole_shrinks_from_a_hundred_times_onto_its_size_before_the_hand_appears()
    {
        using var world = new TutorialWorld(null, Step("A", s => { s.posGoName = "Target"; s.showCircle = true; s.showGesture = true; }));
        var hand = new Engine.Core.SceneObject("Hand");
        // The template itself is kept out of sight. The manager's Gesture is what tells whether a
        // hand is shown.
        hand.SetActive(false);
        world.Manager.gestureTemplates.Add(hand);
        world.Manager.Show("A");
        // Stops at the first frame that has a hole, before the shrinking has changed its scale
        // noticeably, so the starting factor of 100 can be read.
        world.Save.Host.StepUntil(() => world.Manager.Circle is not null, what: "the hole");
        Assert.Equal(100f, world.Manager.Circle!.Transform.LocalScale.X, 3);
        Assert.Null(world.Manager.Gesture);

        // Input is accepted once the visuals are in place, so by now the hole has scale 1, sits
        // over the object named by posGoName, and the hand has been created.
        world.UntilReceiving("A");
        Assert.Equal(1f, world.Manager.Circle!.Transform.LocalScale.X, 5);
        Assert.Equal(world.Target.Transform.Position.X, world.Manager.Circle.Transform.Position.X, 3);
        Assert.NotNull(world.Manager.Gesture);
    }
}
