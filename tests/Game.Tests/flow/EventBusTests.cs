/*
 * Checks that EventBus delivers a message only to those subscribed when it is published, and that
 * ObjectEventSender publishes the life of its object in order. The second test records each
 * message with its frame number, because the timing matters as much as the sequence.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class EventBusTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_message_without_subscribers_is_gone_and_later_subscribers_never_see_it()
    {
        EventBus.Publish(new EventMessage(EventMessageType.BaseEventType, BaseEventType.SceneLoaded));
        var seen = new List<EventMessage>();
        EventBus.Receive().Subscribe(seen.Add);
        _game.StepFrames(2);
        Assert.Empty(seen);

        EventBus.Publish(new EventMessage(EventMessageType.BaseEventType, BaseEventType.SceneReleased) { passingInt = 3 });
        // No frame is stepped after Publish, so delivery happens inside the call.
        Assert.Single(seen);
        Assert.Equal(3, seen[0].passingInt);
    }

    [Fact]
    public void Object_event_sender_announces_each_point_of_its_objects_life()
    {
        var seen = new List<(BaseEventType Kind, long Frame)>();
        var owner = new SceneObject("door");
        _ = new SceneObject("second root");
        EventBus.Receive().Subscribe(m =>
        {
            // Matching both the object and its name keeps messages about anything else out of the
            // list.
            if (m.messageType == EventMessageType.BaseEventType && m.passingObject == owner && m.passingString == "door")
            {
                seen.Add(((BaseEventType)m.eventType.Value, _game.Clock.FrameCount));
            }
        });

        owner.AddComponent<ObjectEventSender>();
        _game.StepFrames(2);
        owner.SetActive(false);
        owner.SetActive(true);
        EngineObject.Destroy(owner);
        _game.Step();

        // Enable is sent inside AddComponent at frame 0, while start and init wait for frame 1.
        // The two SetActive calls act at once in frame 2, and the deferred Destroy sends disable,
        // then destroy, in frame 3.
        Assert.Equal(
            [
                (BaseEventType.ObjectEnable, 0L),
                (BaseEventType.ObjectStart, 1L),
                (BaseEventType.ObjectInit, 1L),
                (BaseEventType.ObjectDisable, 2L),
                (BaseEventType.ObjectEnable, 2L),
                (BaseEventType.ObjectDisable, 3L),
                (BaseEventType.ObjectDestroy, 3L),
            ],
            seen);
    }
}
