namespace Tessamoor.Game.Flow;

/// <summary>Decides, when its node fires, whether the node counts as complete.</summary>
public interface INodeCompletionCheck
{
    bool Check();
}
