namespace Tessamoor.Game.Flow;

/// <summary>Fires for every message of its family and event.</summary>
public sealed class EventMessageSetupByActionType : EventMessageSetup
{
    protected override bool Matches(in EventMessage message) => true;
}
