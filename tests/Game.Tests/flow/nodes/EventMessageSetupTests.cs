/*
 * Checks which bus messages make a node fire, for setups that match by object reference, by event
 * number or by object name. Each test builds a node through NodeRig with one setup on its object,
 * publishes on EventBus, steps the game and then reads what NodeMessages recorded. A publish only
 * queues the firing, so a step has to come before the assertion, also where silence is expected;
 * without it such a test would pass for the wrong reason.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class EventMessageSetupTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly NodeMessages _messages = new();

    public void Dispose()
    {
        // Released in reverse order of creation, so the recorder is gone before the host comes
        // down.
        _messages.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// A null sender gives a message with neither object nor name, which the cases without a target
    /// or a sender name rely on.
    /// </summary>
    private static EventMessage Click(EngineObject? sender) => new(EventMessageType.PointerEventType, PointerEventType.PointerClick)
    {
        passingObject = sender,
        passingString = sender?.Name,
    };

    [Fact]
    public void A_matching_message_fires_the_node_from_the_main_loop_queue_and_is_kept_as_the_last_event()
    {
        var button = new SceneObject("Button");
        var rig = NodeRig.Create("Press", o => o.AddComponent<EventMessageSetupByReference>().target = button);
        var setup = rig.Get<EventMessageSetupByReference>();

        EventBus.Publish(Click(button));
        // Still empty here: the node must not run inside the publisher's call.
        Assert.Empty(_messages.All);
        _game.Step();

        Assert.Single(_messages.Finishes("Press"));
        Assert.Same(button, setup.lastEvent.passingObject);
    }

    [Fact]
    public void By_reference_ignores_other_objects_other_events_and_other_families()
    {
        var button = new SceneObject("Button");
        // Carries the same name as the target, so only a comparison of references can tell the two
        // apart.
        var other = new SceneObject("Button");
        NodeRig.Create("Press", o => o.AddComponent<EventMessageSetupByReference>().target = button);

        // The first message has the wrong object, the second the wrong event and the third the
        // wrong family; the last two carry the right object, so the reference alone must not be
        // enough.
        EventBus.Publish(Click(other));
        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, PointerEventType.PointerDown) { passingObject = button });
        EventBus.Publish(new EventMessage(EventMessageType.BaseEventType, BaseEventType.AssetsLoaded) { passingObject = button });
        _game.StepFrames(2);

        Assert.Empty(_messages.All);
    }

    [Fact]
    public void By_reference_without_a_target_matches_only_messages_without_an_object()
    {
        // The target stays null, and a null reference is matched like any other: only a message
        // whose object is null equals it.
        NodeRig.Create("Anything", o => o.AddComponent<EventMessageSetupByReference>());

        EventBus.Publish(Click(new SceneObject("Button")));
        _game.Step();
        Assert.Empty(_messages.All);

        EventBus.Publish(Click(null));
        _game.Step();
        Assert.Single(_messages.Finishes("Anything"));
    }

    [Fact]
    public void By_action_type_compares_the_event_by_number_across_enumerations()
    {
        NodeRig.Create("Loaded", o =>
        {
            var setup = o.AddComponent<EventMessageSetupByActionType>();
            setup.targetEventType = EventMessageType.BaseEventType;
            // Stored as a plain number beside its family, so 1 means event 1 of whichever family
            // is chosen above.
            setup.targetType = 1;
        });

        // A pointer-click value (1) in the base family still counts as event 1 of that family.
        EventBus.Publish(new EventMessage(EventMessageType.BaseEventType, PointerEventType.PointerClick));
        // Same number, other family: if this one matched too, there would be a second finish and
        // Assert.Single would fail.
        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, PointerEventType.PointerClick));
        _game.Step();

        Assert.Single(_messages.Finishes("Loaded"));
    }

    public static TheoryData<string, bool, string?, bool> Names => new()
    {
        { "Door", false, "Door", true },
        { "Door", false, "Door_2", false },
        { "Door", false, "door", false },
        { "Door", true, "Door_2", true },
        { "Door", true, "Door", true },
        { "Door", true, "TheDoor", false },
        { "Door", true, null, false },
    };

    /// <summary>
    /// Matching is case-sensitive. With startWith the target must be a prefix of the object's name,
    /// so "Door" accepts "Door_2" but not "TheDoor", and a message without an object does not
    /// match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void By_name_matches_the_exact_name_or_its_beginning(string targetName, bool startWith, string? senderName, bool fires)
    {
        NodeRig.Create("Named", o =>
        {
            var setup = o.AddComponent<EventMessageSetupByName>();
            setup.targetEventType = EventMessageType.PointerEventType;
            setup.targetType = (int)PointerEventType.PointerClick;
            setup.targetName = targetName;
            setup.startWith = startWith;
        });

        // The name is read from the object, not from the message's text.
        EventBus.Publish(Click(senderName is null ? null : new SceneObject(senderName)) with { passingString = targetName });
        _game.Step();

        // The message text equals the target in every row, so a setup that read it would also fire
        // in the rows that expect 0.
        Assert.Equal(fires ? 1 : 0, _messages.Finishes("Named").Count);
    }

    [Fact]
    public void A_setup_stops_listening_when_its_object_is_destroyed()
    {
        var button = new SceneObject("Button");
        var rig = NodeRig.Create("Gone", o => o.AddComponent<EventMessageSetupByReference>().target = button);
        EngineObject.Destroy(rig.Object);
        // The step lets the destruction take effect before the click is published.
        _game.Step();

        EventBus.Publish(Click(button));
        _game.StepFrames(2);

        // A setup still listening would fire the controller-less node, which marks it.
        Assert.False(rig.Data.MarkToFire);
    }
}
