using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Level;

/// <summary>Lets an action point's node run only when the level accepts the tap that fired it.</summary>
public sealed class ValidLevelActionClickCheck : Behaviour, INodeCompletionCheck
{
    public bool Check()
    {
        var setup = GetComponent<EventMessageSetup>();
        var pointer = setup?.lastEvent.passingEventData;
        return LevelManager.ActionPointClickCheck(Transform, pointer);
    }
}
