using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Fires for messages about one object; by default, a click on it.</summary>
public sealed class EventMessageSetupByReference : EventMessageSetup
{
    public SceneObject? target;

    public EventMessageSetupByReference()
    {
        targetEventType = EventMessageType.PointerEventType;
        targetType = (int)PointerEventType.PointerClick;
    }

    // Engine identity: a missing target stands for "no object", as a destroyed one does.
    protected override bool Matches(in EventMessage message) =>
        EngineObject.IsAlive(target) ? ReferenceEquals(message.passingObject, target) : !EngineObject.IsAlive(message.passingObject);
}
