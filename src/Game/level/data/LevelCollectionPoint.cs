using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>A collectible in the scene. Only its data lives here; taps belong to the collections code.</summary>
public sealed partial class LevelCollectionPoint : Behaviour
{
    /// <summary>1-based place in the level's <see cref="LevelInfo.Collections"/>.</summary>
    public int CollectionIndex;
}
