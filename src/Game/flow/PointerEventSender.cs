using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Flow;

/// <summary>Publishes the UI pointer events of its object on the bus, unless its button is switched off.</summary>
public sealed class PointerEventSender : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The button on the same object, found when the behaviour is created; null when there is none.</summary>
    public IInteractableControl? button;

    protected override void Awake() => button = GetComponent<IInteractableControl>();

    public void OnPointerClick(PointerEventData eventData) => Send(PointerEventType.PointerClick, eventData);

    public void OnPointerDown(PointerEventData eventData) => Send(PointerEventType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Send(PointerEventType.PointerUp, eventData);

    private void Send(PointerEventType type, PointerEventData eventData)
    {
        if (button is not null && !button.Interactable)
        {
            return;
        }

        EventBus.Publish(new EventMessage(EventMessageType.PointerEventType, type)
        {
            passingObject = SceneObject,
            passingString = SceneObject.Name,
            passingEventData = eventData,
        });
    }
}
