using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Level;

/// <summary>Lets an action point's node run only when the level accepts the tap that fired it.</summary>
public sealed class ValidLevelActionClickCheck : Behaviour, INodeCompletionCheck
{
    public bool Check() => throw new NotImplementedException();
}
