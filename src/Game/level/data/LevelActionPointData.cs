using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>
/// An action point as authored, until the level interaction gives it its node controller and click check: the stage
/// in which a tap acts and what the tap does.
/// </summary>
public sealed class LevelActionPointData : Component
{
    public int TargetStage = 2;

    public LevelActionEffect Effect;
}
