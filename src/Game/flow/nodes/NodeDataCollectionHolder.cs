using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Keeps a group of node assets with a scene object for authoring.</summary>
public sealed class NodeDataCollectionHolder : Behaviour
{
    public NodeDataCollection? data;
}
