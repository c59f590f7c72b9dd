using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>The spot in the scene that opens a close-up. Only its data lives here; taps belong to the collections code.</summary>
public sealed partial class LevelFeaturePoint : Behaviour
{
    public int FeatureIndex;
}
