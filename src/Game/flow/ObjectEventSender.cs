/*
 * Turns its object's life-cycle callbacks into bus messages through one Send; the bus replays
 * nothing, so listeners must subscribe beforehand.
 */
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Announces each point of its object's life on the bus.</summary>
public sealed class ObjectEventSender : BehaviourInit
{
    protected override void Initialize() => Send(BaseEventType.ObjectInit);

    protected override void Start() => Send(BaseEventType.ObjectStart);

    protected override void OnEnable() => Send(BaseEventType.ObjectEnable);

    protected override void OnDisable() => Send(BaseEventType.ObjectDisable);

    protected override void OnDestroy() => Send(BaseEventType.ObjectDestroy);

    /// <summary>
    /// Listeners run before the callback returns. EventMessage.CheckMatch compares the name
    /// exactly, so renaming the object changes which patterns match.
    /// </summary>
    private void Send(BaseEventType type) => EventBus.Publish(new EventMessage(EventMessageType.BaseEventType, type)
    {
        passingObject = SceneObject,
        passingString = SceneObject.Name,
    });
}
