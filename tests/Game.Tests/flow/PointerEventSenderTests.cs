/*
 * Checks which event bus messages a PointerEventSender publishes when its scene object is tapped.
 * The constructor subscribes to the bus, keeps the pointer messages in _seen and registers a fake
 * raycaster that covers the element. The tests add the sender themselves, because what is on the
 * object before that moment matters, then tap through the world's pointer and read _seen. xUnit
 * builds a new instance for each test case, so the list starts empty.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Tests.Events;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class PointerEventSenderTests : IDisposable
{
    private readonly PointerWorld _world = new();
    private readonly List<EventMessage> _seen = [];
    private readonly SceneObject _element = new("StartButton");
    private readonly Vector2 _point = new(100, 100);

    public PointerEventSenderTests()
    {
        EventBus.Receive().Subscribe(m =>
        {
            // The bus carries other message types too; dropping them keeps the counts below to
            // pointer messages.
            if (m.messageType == EventMessageType.PointerEventType)
            {
                _seen.Add(m);
            }
        });
        RaycasterRegistry.Add(new FakeUiCaster().Add(_element, new ScreenRect(50, 50, 100, 100)));
    }

    public void Dispose() => _world.Dispose();

    private sealed class FakeButton : Behaviour, IInteractableControl
    {
        public bool Interactable { get; set; } = true;
    }

    [Fact]
    public void A_tap_publishes_down_up_and_click_with_the_sender_and_the_event()
    {
        _element.AddComponent<PointerEventSender>();

        _world.Pointer.Tap(_point);

        // The order is checked as well as the set: one tap must give down, up, then click.
        Assert.Equal([PointerEventType.PointerDown, PointerEventType.PointerUp, PointerEventType.PointerClick], _seen.ConvertAll(m => (PointerEventType)m.eventType.Value));
        Assert.All(_seen, m =>
        {
            Assert.Equal(typeof(PointerEventType), m.eventType.Enumeration);
            Assert.Same(_element, m.passingObject);
            Assert.Equal("StartButton", m.passingString);
            Assert.Equal(_point, m.passingEventData!.Position);
            Assert.Same(_element, m.passingEventData.PointerCurrentRaycast.SceneObject);
            Assert.False(m.passingBool);
            Assert.Equal(0, m.passingInt);
            Assert.Null(m.callback);
        });
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void A_button_that_is_not_interactable_silences_the_sender(bool interactable, int messages)
    {
        // The button goes on before the sender, which looks for it only when it is created. One
        // tap gives three messages with an interactable button and none without.
        _element.AddComponent<FakeButton>().Interactable = interactable;
        var sender = _element.AddComponent<PointerEventSender>();
        Assert.NotNull(sender.button);

        _world.Pointer.Tap(_point);

        Assert.Equal(messages, _seen.Count);
    }

    [Fact]
    public void The_button_is_the_one_found_when_the_sender_was_created()
    {
        var sender = _element.AddComponent<PointerEventSender>();
        Assert.Null(sender.button);
        // This button comes too late to be found, so although it is not interactable the tap still
        // gives all three messages.
        _element.AddComponent<FakeButton>().Interactable = false;

        _world.Pointer.Tap(_point);

        Assert.Equal(3, _seen.Count);
    }
}
