using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Fires for messages whose object has the target name exactly, or begins with it when asked.</summary>
public sealed class EventMessageSetupByName : EventMessageSetup
{
    public string targetName = string.Empty;
    public bool startWith;

    protected override bool Matches(in EventMessage message)
    {
        if (!EngineObject.IsAlive(message.passingObject))
        {
            return false;
        }

        var name = message.passingObject!.Name;
        return startWith
            ? name.StartsWith(targetName ?? string.Empty, StringComparison.Ordinal)
            : string.Equals(name, targetName, StringComparison.Ordinal);
    }
}
