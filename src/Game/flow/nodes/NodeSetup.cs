using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Decides when its node fires; set up once, when the node is initialised.</summary>
public abstract class NodeSetup : Behaviour
{
    public abstract void Init(NodeData nc);
}
